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

    public async Task StartSessionAsync(long sessionId, long accountId, long now, CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbCommand cmd = c.Command(null, """
            INSERT INTO compliance_sessions (session_id, account_id, last_seen_at) VALUES (@s, @a, @now)
            ON CONFLICT (session_id) DO UPDATE SET last_seen_at = @now, ended_at = NULL
            """);
        cmd.AddParameter("@s", sessionId);
        cmd.AddParameter("@a", accountId);
        cmd.AddParameter("@now", now);
        await cmd.ExecuteNonQueryAsync(cancellationToken);
    }

    public async Task<bool> EndSessionAsync(long sessionId, long now, CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbCommand cmd = c.Command(null, "UPDATE compliance_sessions SET ended_at = @now WHERE session_id = @s AND ended_at IS NULL");
        cmd.AddParameter("@s", sessionId);
        cmd.AddParameter("@now", now);
        return await cmd.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    /// <summary>
    /// Moves the session's last heartbeat to now and returns the seconds since the previous one
    /// (at most <paramref name="maxGapSeconds"/>, so a suspended client does not bank time);
    /// null when the session has no running compliance check.
    /// </summary>
    public async Task<long?> BeatAsync(long sessionId, long now, int maxGapSeconds, CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbTransaction tx = await database.BeginWriteAsync(c, cancellationToken);
        // Two heartbeats of one session at once would both count the time since the same beat.
        await database.LockAsync(c, tx, "compliance-session:" + sessionId.ToString(CultureInfo.InvariantCulture), cancellationToken);
        await using DbCommand find = c.Command(tx, "SELECT last_seen_at FROM compliance_sessions WHERE session_id = @s AND ended_at IS NULL");
        find.AddParameter("@s", sessionId);
        if (await find.ExecuteScalarAsync(cancellationToken) is not long last) return null;
        await using DbCommand move = c.Command(tx, "UPDATE compliance_sessions SET last_seen_at = @now WHERE session_id = @s");
        move.AddParameter("@s", sessionId);
        move.AddParameter("@now", Math.Max(now, last));
        await move.ExecuteNonQueryAsync(cancellationToken);
        await tx.CommitAsync(cancellationToken);
        return Math.Clamp((now - last) / 1000, 0, maxGapSeconds);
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
