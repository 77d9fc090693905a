using System.Data.Common;
using Microsoft.Extensions.Options;
using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Accounts;

/// <summary>
/// Sign-in sessions and their tokens. A session is one refresh-token family: every refresh
/// marks the presented token used and issues a new pair in the same session; presenting a used
/// refresh token again means it leaked, so the whole session is revoked.
/// </summary>
public sealed class SessionStore(PlatformDatabase database, TimeProvider time, IOptions<AccountOptions> options)
    : ISessionValidator
{
    public SignInResult Open(PlatformAccount account, IReadOnlyList<string> scopes)
    {
        long now = Now();
        using DbConnection c = database.Open();
        using DbTransaction tx = database.BeginWrite(c);
        using DbCommand cmd = c.Command(tx, "INSERT INTO account_sessions (account_id, scopes, created_at) VALUES (@a, @s, @now) RETURNING id");
        cmd.AddParameter("@a", account.Id);
        cmd.AddParameter("@s", string.Join(' ', scopes));
        cmd.AddParameter("@now", now);
        long sessionId = (long)cmd.ExecuteScalar()!;
        SignInResult result = Issue(c, tx, sessionId, account, scopes, now);
        tx.Commit();
        return result;
    }

    public (RefreshOutcome Outcome, SignInResult? Result) Refresh(string refreshToken)
    {
        long now = Now();
        using DbConnection c = database.Open();
        using DbTransaction tx = database.BeginWrite(c);
        using DbCommand find = c.Command(tx, """
            SELECT t.session_id, t.expires_at, t.used_at, s.revoked_at, s.scopes,
                   a.id, a.open_id, a.union_id, a.nickname, a.avatar_url
            FROM session_tokens t
            JOIN account_sessions s ON s.id = t.session_id
            JOIN accounts a ON a.id = s.account_id
            WHERE t.token_hash = @h AND t.kind = @k
            """);
        find.AddParameter("@h", SessionTokens.Hash(refreshToken));
        find.AddParameter("@k", SessionTokens.RefreshKind);
        long sessionId;
        PlatformAccount account;
        string[] scopes;
        using (DbDataReader r = find.ExecuteReader())
        {
            if (!r.Read()) return (RefreshOutcome.Unknown, null);
            sessionId = r.GetInt64(0);
            if (!r.IsDBNull(2))
            {
                r.Close();
                return Reused(c, tx, sessionId, now);
            }
            // A revoked session answers like an unknown token: nothing about it is worth telling.
            if (!r.IsDBNull(3)) return (RefreshOutcome.Unknown, null);
            if (r.GetInt64(1) <= now) return (RefreshOutcome.Expired, null);
            scopes = r.GetString(4).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            account = new PlatformAccount(r.GetInt64(5), r.GetString(6), r.GetString(7), r.GetString(8), r.GetString(9));
        }
        using DbCommand use = c.Command(tx, "UPDATE session_tokens SET used_at = @now WHERE token_hash = @h AND used_at IS NULL");
        use.AddParameter("@now", now);
        use.AddParameter("@h", SessionTokens.Hash(refreshToken));
        // Nothing to mark: a refresh with the same token committed after our read (a writer that
        // does not hold the whole database, as on PostgreSQL, lets that happen). That is a second
        // use of the token like any other.
        if (use.ExecuteNonQuery() != 1) return Reused(c, tx, sessionId, now);
        SignInResult result = Issue(c, tx, sessionId, account, scopes, now);
        tx.Commit();
        return (RefreshOutcome.Rotated, result);
    }

    /// <summary>Ends the session of an access token; false when the token is not a live one.</summary>
    public bool SignOut(string? accessToken)
    {
        long? sessionId = LiveSession(accessToken)?.SessionId;
        if (sessionId is null) return false;
        using DbConnection c = database.Open();
        using DbTransaction tx = database.BeginWrite(c);
        Revoke(c, tx, sessionId.Value, Now());
        tx.Commit();
        return true;
    }

    public PlatformAccount? Validate(string? bearerToken) => LiveSession(bearerToken)?.Account;

    /// <summary>The session and account of a live access token (unexpired, session not revoked).</summary>
    public (long SessionId, PlatformAccount Account)? LiveSession(string? bearerToken)
    {
        string? token = SessionTokens.FromHeader(bearerToken);
        if (token is null) return null;
        using DbConnection c = database.Open();
        using DbCommand cmd = c.Command(null, """
            SELECT s.id, a.id, a.open_id, a.union_id, a.nickname, a.avatar_url
            FROM session_tokens t
            JOIN account_sessions s ON s.id = t.session_id
            JOIN accounts a ON a.id = s.account_id
            WHERE t.token_hash = @h AND t.kind = @k AND t.expires_at > @now AND s.revoked_at IS NULL
            """);
        cmd.AddParameter("@h", SessionTokens.Hash(token));
        cmd.AddParameter("@k", SessionTokens.AccessKind);
        cmd.AddParameter("@now", Now());
        using DbDataReader r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return (r.GetInt64(0), new PlatformAccount(r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5)));
    }

    private static (RefreshOutcome, SignInResult?) Reused(DbConnection c, DbTransaction tx, long sessionId, long now)
    {
        Revoke(c, tx, sessionId, now);
        tx.Commit();
        return (RefreshOutcome.Reused, null);
    }

    private SignInResult Issue(DbConnection c, DbTransaction tx, long sessionId, PlatformAccount account,
        IReadOnlyList<string> scopes, long now)
    {
        string access = SessionTokens.NewToken();
        string refresh = SessionTokens.NewToken();
        long accessExpires = now + (long)options.Value.AccessTokenMinutes * 60_000;
        long refreshExpires = now + (long)options.Value.RefreshTokenDays * 86_400_000;
        Insert(c, tx, access, sessionId, SessionTokens.AccessKind, accessExpires);
        Insert(c, tx, refresh, sessionId, SessionTokens.RefreshKind, refreshExpires);
        return new SignInResult(AccountView.Of(account), scopes, access, accessExpires, refresh, refreshExpires);
    }

    private static void Insert(DbConnection c, DbTransaction tx, string token, long sessionId, string kind, long expires)
    {
        using DbCommand cmd = c.Command(tx, "INSERT INTO session_tokens (token_hash, session_id, kind, expires_at) VALUES (@h, @s, @k, @e)");
        cmd.AddParameter("@h", SessionTokens.Hash(token));
        cmd.AddParameter("@s", sessionId);
        cmd.AddParameter("@k", kind);
        cmd.AddParameter("@e", expires);
        cmd.ExecuteNonQuery();
    }

    private static void Revoke(DbConnection c, DbTransaction tx, long sessionId, long now)
    {
        using DbCommand cmd = c.Command(tx, "UPDATE account_sessions SET revoked_at = @now WHERE id = @s AND revoked_at IS NULL");
        cmd.AddParameter("@now", now);
        cmd.AddParameter("@s", sessionId);
        cmd.ExecuteNonQuery();
    }

    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();
}
