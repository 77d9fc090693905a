using System.Data.Common;
using System.Globalization;
using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Compliance;

/// <summary>The compliance tables; every statement parameterised and the same on both engines (ON CONFLICT upserts).</summary>
public sealed class ComplianceStore(PlatformDatabase database)
{
    /// <summary>False when the account already has a real-name record.</summary>
    public bool RegisterRealName(long accountId, DateOnly birth, long now)
    {
        using DbConnection c = database.Open();
        using DbCommand cmd = c.Command(null, """
            INSERT INTO real_names (account_id, birth_date, registered_at) VALUES (@a, @b, @now)
            ON CONFLICT (account_id) DO NOTHING
            """);
        cmd.AddParameter("@a", accountId);
        cmd.AddParameter("@b", Day(birth));
        cmd.AddParameter("@now", now);
        return cmd.ExecuteNonQuery() == 1;
    }

    public DateOnly? BirthDate(long accountId)
    {
        using DbConnection c = database.Open();
        using DbCommand cmd = c.Command(null, "SELECT birth_date FROM real_names WHERE account_id = @a");
        cmd.AddParameter("@a", accountId);
        return cmd.ExecuteScalar() is string s ? DateOnly.ParseExact(s, "yyyy-MM-dd", CultureInfo.InvariantCulture) : null;
    }

    public void StartSession(long sessionId, long accountId, long now)
    {
        using DbConnection c = database.Open();
        using DbCommand cmd = c.Command(null, """
            INSERT INTO compliance_sessions (session_id, account_id, last_seen_at) VALUES (@s, @a, @now)
            ON CONFLICT (session_id) DO UPDATE SET last_seen_at = @now, ended_at = NULL
            """);
        cmd.AddParameter("@s", sessionId);
        cmd.AddParameter("@a", accountId);
        cmd.AddParameter("@now", now);
        cmd.ExecuteNonQuery();
    }

    public bool EndSession(long sessionId, long now)
    {
        using DbConnection c = database.Open();
        using DbCommand cmd = c.Command(null, "UPDATE compliance_sessions SET ended_at = @now WHERE session_id = @s AND ended_at IS NULL");
        cmd.AddParameter("@s", sessionId);
        cmd.AddParameter("@now", now);
        return cmd.ExecuteNonQuery() == 1;
    }

    /// <summary>
    /// Moves the session's last heartbeat to now and returns the seconds since the previous one
    /// (at most <paramref name="maxGapSeconds"/>, so a suspended client does not bank time);
    /// null when the session has no running compliance check.
    /// </summary>
    public long? Beat(long sessionId, long now, int maxGapSeconds)
    {
        using DbConnection c = database.Open();
        using DbTransaction tx = database.BeginWrite(c);
        // Two heartbeats of one session at once would both count the time since the same beat.
        database.Lock(c, tx, "compliance-session:" + sessionId.ToString(CultureInfo.InvariantCulture));
        using DbCommand find = c.Command(tx, "SELECT last_seen_at FROM compliance_sessions WHERE session_id = @s AND ended_at IS NULL");
        find.AddParameter("@s", sessionId);
        if (find.ExecuteScalar() is not long last) return null;
        using DbCommand move = c.Command(tx, "UPDATE compliance_sessions SET last_seen_at = @now WHERE session_id = @s");
        move.AddParameter("@s", sessionId);
        move.AddParameter("@now", Math.Max(now, last));
        move.ExecuteNonQuery();
        tx.Commit();
        return Math.Clamp((now - last) / 1000, 0, maxGapSeconds);
    }

    public void AddPlay(long accountId, DateOnly day, long seconds)
    {
        if (seconds <= 0) return;
        using DbConnection c = database.Open();
        using DbCommand cmd = c.Command(null, """
            INSERT INTO play_time (account_id, play_date, seconds) VALUES (@a, @d, @n)
            ON CONFLICT (account_id, play_date) DO UPDATE SET seconds = play_time.seconds + @n
            """);
        cmd.AddParameter("@a", accountId);
        cmd.AddParameter("@d", Day(day));
        cmd.AddParameter("@n", seconds);
        cmd.ExecuteNonQuery();
    }

    public long PlaySeconds(long accountId, DateOnly day)
    {
        using DbConnection c = database.Open();
        using DbCommand cmd = c.Command(null, "SELECT seconds FROM play_time WHERE account_id = @a AND play_date = @d");
        cmd.AddParameter("@a", accountId);
        cmd.AddParameter("@d", Day(day));
        return cmd.ExecuteScalar() is long n ? n : 0;
    }

    public long MonthPayments(long accountId, string month)
    {
        using DbConnection c = database.Open();
        using DbCommand cmd = c.Command(null, "SELECT COALESCE(SUM(amount_cents), 0) FROM payments WHERE account_id = @a AND pay_month = @m");
        cmd.AddParameter("@a", accountId);
        cmd.AddParameter("@m", month);
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public void AddPayment(long accountId, string month, long cents, long now)
    {
        using DbConnection c = database.Open();
        using DbCommand cmd = c.Command(null, "INSERT INTO payments (account_id, pay_month, amount_cents, reported_at) VALUES (@a, @m, @n, @now)");
        cmd.AddParameter("@a", accountId);
        cmd.AddParameter("@m", month);
        cmd.AddParameter("@n", cents);
        cmd.AddParameter("@now", now);
        cmd.ExecuteNonQuery();
    }

    private static string Day(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
