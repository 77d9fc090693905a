using System.Globalization;
using Microsoft.Data.Sqlite;
using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Compliance;

/// <summary>The compliance tables; every statement parameterised and portable (ON CONFLICT upserts).</summary>
public sealed class ComplianceStore(PlatformDatabase database)
{
    /// <summary>False when the account already has a real-name record.</summary>
    public bool RegisterRealName(long accountId, DateOnly birth, long now)
    {
        using SqliteConnection c = database.Open();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = """
            INSERT INTO real_names (account_id, birth_date, registered_at) VALUES ($a, $b, $now)
            ON CONFLICT (account_id) DO NOTHING
            """;
        cmd.Parameters.AddWithValue("$a", accountId);
        cmd.Parameters.AddWithValue("$b", Day(birth));
        cmd.Parameters.AddWithValue("$now", now);
        return cmd.ExecuteNonQuery() == 1;
    }

    public DateOnly? BirthDate(long accountId)
    {
        using SqliteConnection c = database.Open();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "SELECT birth_date FROM real_names WHERE account_id = $a";
        cmd.Parameters.AddWithValue("$a", accountId);
        return cmd.ExecuteScalar() is string s ? DateOnly.ParseExact(s, "yyyy-MM-dd", CultureInfo.InvariantCulture) : null;
    }

    public void StartSession(long sessionId, long accountId, long now)
    {
        using SqliteConnection c = database.Open();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = """
            INSERT INTO compliance_sessions (session_id, account_id, last_seen_at) VALUES ($s, $a, $now)
            ON CONFLICT (session_id) DO UPDATE SET last_seen_at = $now, ended_at = NULL
            """;
        cmd.Parameters.AddWithValue("$s", sessionId);
        cmd.Parameters.AddWithValue("$a", accountId);
        cmd.Parameters.AddWithValue("$now", now);
        cmd.ExecuteNonQuery();
    }

    public bool EndSession(long sessionId, long now)
    {
        using SqliteConnection c = database.Open();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "UPDATE compliance_sessions SET ended_at = $now WHERE session_id = $s AND ended_at IS NULL";
        cmd.Parameters.AddWithValue("$s", sessionId);
        cmd.Parameters.AddWithValue("$now", now);
        return cmd.ExecuteNonQuery() == 1;
    }

    /// <summary>
    /// Moves the session's last heartbeat to now and returns the seconds since the previous one
    /// (at most <paramref name="maxGapSeconds"/>, so a suspended client does not bank time);
    /// null when the session has no running compliance check.
    /// </summary>
    public long? Beat(long sessionId, long now, int maxGapSeconds)
    {
        using SqliteConnection c = database.Open();
        using SqliteTransaction tx = c.BeginTransaction();
        using SqliteCommand find = c.CreateCommand();
        find.Transaction = tx;
        find.CommandText = "SELECT last_seen_at FROM compliance_sessions WHERE session_id = $s AND ended_at IS NULL";
        find.Parameters.AddWithValue("$s", sessionId);
        if (find.ExecuteScalar() is not long last) return null;
        using SqliteCommand move = c.CreateCommand();
        move.Transaction = tx;
        move.CommandText = "UPDATE compliance_sessions SET last_seen_at = $now WHERE session_id = $s";
        move.Parameters.AddWithValue("$s", sessionId);
        move.Parameters.AddWithValue("$now", Math.Max(now, last));
        move.ExecuteNonQuery();
        tx.Commit();
        return Math.Clamp((now - last) / 1000, 0, maxGapSeconds);
    }

    public void AddPlay(long accountId, DateOnly day, long seconds)
    {
        if (seconds <= 0) return;
        using SqliteConnection c = database.Open();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = """
            INSERT INTO play_time (account_id, play_date, seconds) VALUES ($a, $d, $n)
            ON CONFLICT (account_id, play_date) DO UPDATE SET seconds = play_time.seconds + $n
            """;
        cmd.Parameters.AddWithValue("$a", accountId);
        cmd.Parameters.AddWithValue("$d", Day(day));
        cmd.Parameters.AddWithValue("$n", seconds);
        cmd.ExecuteNonQuery();
    }

    public long PlaySeconds(long accountId, DateOnly day)
    {
        using SqliteConnection c = database.Open();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "SELECT seconds FROM play_time WHERE account_id = $a AND play_date = $d";
        cmd.Parameters.AddWithValue("$a", accountId);
        cmd.Parameters.AddWithValue("$d", Day(day));
        return cmd.ExecuteScalar() is long n ? n : 0;
    }

    public long MonthPayments(long accountId, string month)
    {
        using SqliteConnection c = database.Open();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COALESCE(SUM(amount_cents), 0) FROM payments WHERE account_id = $a AND pay_month = $m";
        cmd.Parameters.AddWithValue("$a", accountId);
        cmd.Parameters.AddWithValue("$m", month);
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public void AddPayment(long accountId, string month, long cents, long now)
    {
        using SqliteConnection c = database.Open();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO payments (account_id, pay_month, amount_cents, reported_at) VALUES ($a, $m, $n, $now)";
        cmd.Parameters.AddWithValue("$a", accountId);
        cmd.Parameters.AddWithValue("$m", month);
        cmd.Parameters.AddWithValue("$n", cents);
        cmd.Parameters.AddWithValue("$now", now);
        cmd.ExecuteNonQuery();
    }

    private static string Day(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
