using System.Data.Common;
using System.Globalization;
using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Accounts;

/// <summary>
/// Deletes what can no longer sign anyone in: sessions that were revoked or whose every token has
/// expired (with their tokens and their compliance-check row, which refers to them), and expired
/// tokens of sessions that live on. Used refresh tokens that have not expired stay, since
/// presenting one again must still revoke its session. Works in batches of a bounded size, each
/// its own short transaction, so a large backlog never holds the database for long.
/// </summary>
public sealed class ExpiredSessionPurge(PlatformDatabase database)
{
    /// <summary>Deletes everything dead at <paramref name="nowMs"/>; returns the sessions and the tokens deleted.</summary>
    public async Task<(long Sessions, long Tokens)> RunAsync(long nowMs, int batchSize, CancellationToken cancellationToken)
    {
        int size = Math.Max(1, batchSize);
        long sessions = 0;
        long tokens = 0;
        while (true)
        {
            (int batchSessions, int batchTokens) = await DeadSessionsBatchAsync(nowMs, size, cancellationToken);
            sessions += batchSessions;
            tokens += batchTokens;
            if (batchSessions < size) break;
        }
        while (true)
        {
            int batch = await ExpiredTokensBatchAsync(nowMs, size, cancellationToken);
            tokens += batch;
            if (batch < size) break;
        }
        return (sessions, tokens);
    }

    private async Task<(int Sessions, int Tokens)> DeadSessionsBatchAsync(long nowMs, int size, CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbTransaction tx = await database.BeginWriteAsync(c, cancellationToken);
        var ids = new List<long>();
        await using (DbCommand find = c.Command(tx, """
            SELECT s.id FROM account_sessions s
            WHERE s.revoked_at IS NOT NULL
               OR NOT EXISTS (SELECT 1 FROM session_tokens t WHERE t.session_id = s.id AND t.expires_at > @now)
            ORDER BY s.id LIMIT @n
            """))
        {
            find.AddParameter("@now", nowMs);
            find.AddParameter("@n", size);
            await using DbDataReader r = await find.ExecuteReaderAsync(cancellationToken);
            while (await r.ReadAsync(cancellationToken)) ids.Add(r.GetInt64(0));
        }
        if (ids.Count == 0) return (0, 0);
        await DeleteAsync(c, tx, "DELETE FROM compliance_sessions WHERE session_id IN ({0})", ids, cancellationToken);
        int tokens = await DeleteAsync(c, tx, "DELETE FROM session_tokens WHERE session_id IN ({0})", ids, cancellationToken);
        int sessions = await DeleteAsync(c, tx, "DELETE FROM account_sessions WHERE id IN ({0})", ids, cancellationToken);
        await tx.CommitAsync(cancellationToken);
        return (sessions, tokens);
    }

    private async Task<int> ExpiredTokensBatchAsync(long nowMs, int size, CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbCommand cmd = c.Command(null, """
            DELETE FROM session_tokens WHERE token_hash IN (
                SELECT token_hash FROM session_tokens WHERE expires_at <= @now ORDER BY expires_at LIMIT @n)
            """);
        cmd.AddParameter("@now", nowMs);
        cmd.AddParameter("@n", size);
        return await cmd.ExecuteNonQueryAsync(cancellationToken);
    }

    /// <summary>Runs a DELETE over a list of ids, one parameter each (the list is bounded by the batch size).</summary>
    private static async Task<int> DeleteAsync(DbConnection c, DbTransaction tx, string sql, List<long> ids, CancellationToken cancellationToken)
    {
        string[] names = ids.Select((_, i) => "@id" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        await using DbCommand cmd = c.Command(tx, string.Format(CultureInfo.InvariantCulture, sql, string.Join(", ", names)));
        for (int i = 0; i < ids.Count; i++) cmd.AddParameter(names[i], ids[i]);
        return await cmd.ExecuteNonQueryAsync(cancellationToken);
    }
}
