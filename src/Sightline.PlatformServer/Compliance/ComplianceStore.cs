using System.Data.Common;
using System.Globalization;
using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Compliance;

/// <summary>The compliance tables; every statement parameterised and the same on both engines (ON CONFLICT upserts).</summary>
public sealed class ComplianceStore(PlatformDatabase database)
{
    /// <summary>False when the account already has a real-name record.</summary>
    public async Task<bool> RegisterRealNameAsync(long accountId, DateOnly birth, long now, CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbCommand cmd = c.Command(null, """
            INSERT INTO real_names (account_id, birth_date, registered_at) VALUES (@a, @b, @now)
            ON CONFLICT (account_id) DO NOTHING
            """);
        cmd.AddParameter("@a", accountId);
        cmd.AddParameter("@b", Day(birth));
        cmd.AddParameter("@now", now);
        return await cmd.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    public async Task<DateOnly?> BirthDateAsync(long accountId, CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbCommand cmd = c.Command(null, "SELECT birth_date FROM real_names WHERE account_id = @a");
        cmd.AddParameter("@a", accountId);
        return await cmd.ExecuteScalarAsync(cancellationToken) is string s ? DateOnly.ParseExact(s, "yyyy-MM-dd", CultureInfo.InvariantCulture) : null;
    }

    /// <summary>
    /// Starts the session's compliance check, or resumes it when it is running already. Resuming
    /// counts like a heartbeat: the returned interval since the previous beat is play still to be
    /// counted, so calling start again never drops time already played. Null when the check was
    /// not running (new, or ended by exit), which begins counting from now.
    /// </summary>
    public async Task<PlayInterval?> StartSessionAsync(long sessionId, long accountId, long now, int maxGapSeconds,
        CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbTransaction tx = await database.BeginWriteAsync(c, cancellationToken);
        await LockSessionAsync(c, tx, sessionId, cancellationToken);
        PlayInterval? played = await RunningSinceAsync(c, tx, sessionId, now, maxGapSeconds, cancellationToken);
        await using DbCommand cmd = c.Command(tx, """
            INSERT INTO compliance_sessions (session_id, account_id, last_seen_at) VALUES (@s, @a, @now)
            ON CONFLICT (session_id) DO UPDATE SET last_seen_at = @now, ended_at = NULL
            """);
        cmd.AddParameter("@s", sessionId);
        cmd.AddParameter("@a", accountId);
        cmd.AddParameter("@now", played?.ToMs ?? now);
        await cmd.ExecuteNonQueryAsync(cancellationToken);
        await tx.CommitAsync(cancellationToken);
        return played;
    }

    /// <summary>
    /// Ends the running check and returns the play since its last beat, still to be counted; null
    /// when no check was running.
    /// </summary>
    public async Task<PlayInterval?> EndSessionAsync(long sessionId, long now, int maxGapSeconds, CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbTransaction tx = await database.BeginWriteAsync(c, cancellationToken);
        await LockSessionAsync(c, tx, sessionId, cancellationToken);
        if (await RunningSinceAsync(c, tx, sessionId, now, maxGapSeconds, cancellationToken) is not { } played) return null;
        await using DbCommand cmd = c.Command(tx, "UPDATE compliance_sessions SET last_seen_at = @at, ended_at = @now WHERE session_id = @s");
        cmd.AddParameter("@s", sessionId);
        cmd.AddParameter("@at", played.ToMs);
        cmd.AddParameter("@now", now);
        await cmd.ExecuteNonQueryAsync(cancellationToken);
        await tx.CommitAsync(cancellationToken);
        return played;
    }

    /// <summary>
    /// Moves the session's last heartbeat to now and returns the play since the previous one
    /// (at most <paramref name="maxGapSeconds"/>, so a suspended client does not bank time);
    /// null when the session has no running compliance check.
    /// </summary>
    public async Task<PlayInterval?> BeatAsync(long sessionId, long now, int maxGapSeconds, CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbTransaction tx = await database.BeginWriteAsync(c, cancellationToken);
        await LockSessionAsync(c, tx, sessionId, cancellationToken);
        if (await RunningSinceAsync(c, tx, sessionId, now, maxGapSeconds, cancellationToken) is not { } played) return null;
        await using DbCommand move = c.Command(tx, "UPDATE compliance_sessions SET last_seen_at = @at WHERE session_id = @s");
        move.AddParameter("@s", sessionId);
        move.AddParameter("@at", played.ToMs);
        await move.ExecuteNonQueryAsync(cancellationToken);
        await tx.CommitAsync(cancellationToken);
        return played;
    }

    // Two calls of one session at once (heartbeat, start, exit) would both count the time since the same beat.
    private Task LockSessionAsync(DbConnection c, DbTransaction tx, long sessionId, CancellationToken cancellationToken) =>
        database.LockAsync(c, tx, "compliance-session:" + sessionId.ToString(CultureInfo.InvariantCulture), cancellationToken);

    /// <summary>The play since the running check's last beat, or null when the check is not running.</summary>
    private static async Task<PlayInterval?> RunningSinceAsync(DbConnection c, DbTransaction tx, long sessionId, long now,
        int maxGapSeconds, CancellationToken cancellationToken)
    {
        await using DbCommand find = c.Command(tx, "SELECT last_seen_at FROM compliance_sessions WHERE session_id = @s AND ended_at IS NULL");
        find.AddParameter("@s", sessionId);
        return await find.ExecuteScalarAsync(cancellationToken) is long last ? PlayInterval.Between(last, now, maxGapSeconds) : null;
    }

    public async Task AddPlayAsync(long accountId, DateOnly day, long seconds, CancellationToken cancellationToken)
    {
        if (seconds <= 0) return;
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbCommand cmd = c.Command(null, """
            INSERT INTO play_time (account_id, play_date, seconds) VALUES (@a, @d, @n)
            ON CONFLICT (account_id, play_date) DO UPDATE SET seconds = play_time.seconds + @n
            """);
        cmd.AddParameter("@a", accountId);
        cmd.AddParameter("@d", Day(day));
        cmd.AddParameter("@n", seconds);
        await cmd.ExecuteNonQueryAsync(cancellationToken);
    }

    public async Task<long> PlaySecondsAsync(long accountId, DateOnly day, CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbCommand cmd = c.Command(null, "SELECT seconds FROM play_time WHERE account_id = @a AND play_date = @d");
        cmd.AddParameter("@a", accountId);
        cmd.AddParameter("@d", Day(day));
        return await cmd.ExecuteScalarAsync(cancellationToken) is long n ? n : 0;
    }

    public async Task<long> MonthPaymentsAsync(long accountId, string month, CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbCommand cmd = c.Command(null, "SELECT COALESCE(SUM(amount_cents), 0) FROM payments WHERE account_id = @a AND pay_month = @m");
        cmd.AddParameter("@a", accountId);
        cmd.AddParameter("@m", month);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(cancellationToken), CultureInfo.InvariantCulture);
    }

    public async Task AddPaymentAsync(long accountId, string month, long cents, long now, CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbCommand cmd = c.Command(null, "INSERT INTO payments (account_id, pay_month, amount_cents, reported_at) VALUES (@a, @m, @n, @now)");
        cmd.AddParameter("@a", accountId);
        cmd.AddParameter("@m", month);
        cmd.AddParameter("@n", cents);
        cmd.AddParameter("@now", now);
        await cmd.ExecuteNonQueryAsync(cancellationToken);
    }

    private static string Day(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
