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
    public async Task<SignInResult> OpenAsync(PlatformAccount account, IReadOnlyList<string> scopes, CancellationToken cancellationToken)
    {
        long now = Now();
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbTransaction tx = await database.BeginWriteAsync(c, cancellationToken);
        await using DbCommand cmd = c.Command(tx, "INSERT INTO account_sessions (account_id, scopes, created_at) VALUES (@a, @s, @now) RETURNING id");
        cmd.AddParameter("@a", account.Id);
        cmd.AddParameter("@s", string.Join(' ', scopes));
        cmd.AddParameter("@now", now);
        long sessionId = (long)(await cmd.ExecuteScalarAsync(cancellationToken))!;
        SignInResult result = await IssueAsync(c, tx, sessionId, account, scopes, now, cancellationToken);
        await tx.CommitAsync(cancellationToken);
        return result;
    }

    public async Task<(RefreshOutcome Outcome, SignInResult? Result)> RefreshAsync(string refreshToken, CancellationToken cancellationToken)
    {
        long now = Now();
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbTransaction tx = await database.BeginWriteAsync(c, cancellationToken);
        await using DbCommand find = c.Command(tx, """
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
        await using (DbDataReader r = await find.ExecuteReaderAsync(cancellationToken))
        {
            if (!await r.ReadAsync(cancellationToken)) return (RefreshOutcome.Unknown, null);
            sessionId = r.GetInt64(0);
            if (!r.IsDBNull(2))
            {
                await r.CloseAsync();
                return await ReusedAsync(c, tx, sessionId, now, cancellationToken);
            }
            // A revoked session answers like an unknown token: nothing about it is worth telling.
            if (!r.IsDBNull(3)) return (RefreshOutcome.Unknown, null);
            if (r.GetInt64(1) <= now) return (RefreshOutcome.Expired, null);
            scopes = r.GetString(4).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            account = new PlatformAccount(r.GetInt64(5), r.GetString(6), r.GetString(7), r.GetString(8), r.GetString(9));
        }
        await using DbCommand use = c.Command(tx, "UPDATE session_tokens SET used_at = @now WHERE token_hash = @h AND used_at IS NULL");
        use.AddParameter("@now", now);
        use.AddParameter("@h", SessionTokens.Hash(refreshToken));
        // Nothing to mark: a refresh with the same token committed after our read (a writer that
        // does not hold the whole database, as on PostgreSQL, lets that happen). That is a second
        // use of the token like any other.
        if (await use.ExecuteNonQueryAsync(cancellationToken) != 1) return await ReusedAsync(c, tx, sessionId, now, cancellationToken);
        SignInResult result = await IssueAsync(c, tx, sessionId, account, scopes, now, cancellationToken);
        await tx.CommitAsync(cancellationToken);
        return (RefreshOutcome.Rotated, result);
    }

    /// <summary>Ends the session of an access token; false when the token is not a live one.</summary>
    public async Task<bool> SignOutAsync(string? accessToken, CancellationToken cancellationToken)
    {
        long? sessionId = (await LiveSessionAsync(accessToken, cancellationToken))?.SessionId;
        if (sessionId is null) return false;
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbTransaction tx = await database.BeginWriteAsync(c, cancellationToken);
        await RevokeAsync(c, tx, sessionId.Value, Now(), cancellationToken);
        await tx.CommitAsync(cancellationToken);
        return true;
    }

    public async Task<PlatformAccount?> ValidateAsync(string? bearerToken, CancellationToken cancellationToken) =>
        (await LiveSessionAsync(bearerToken, cancellationToken))?.Account;

    /// <summary>The session and account of a live access token (unexpired, session not revoked).</summary>
    public async Task<(long SessionId, PlatformAccount Account)?> LiveSessionAsync(string? bearerToken, CancellationToken cancellationToken)
    {
        string? token = SessionTokens.FromHeader(bearerToken);
        if (token is null) return null;
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbCommand cmd = c.Command(null, """
            SELECT s.id, a.id, a.open_id, a.union_id, a.nickname, a.avatar_url
            FROM session_tokens t
            JOIN account_sessions s ON s.id = t.session_id
            JOIN accounts a ON a.id = s.account_id
            WHERE t.token_hash = @h AND t.kind = @k AND t.expires_at > @now AND s.revoked_at IS NULL
            """);
        cmd.AddParameter("@h", SessionTokens.Hash(token));
        cmd.AddParameter("@k", SessionTokens.AccessKind);
        cmd.AddParameter("@now", Now());
        await using DbDataReader r = await cmd.ExecuteReaderAsync(cancellationToken);
        if (!await r.ReadAsync(cancellationToken)) return null;
        return (r.GetInt64(0), new PlatformAccount(r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5)));
    }

    private static async Task<(RefreshOutcome, SignInResult?)> ReusedAsync(DbConnection c, DbTransaction tx, long sessionId, long now,
        CancellationToken cancellationToken)
    {
        await RevokeAsync(c, tx, sessionId, now, cancellationToken);
        await tx.CommitAsync(cancellationToken);
        return (RefreshOutcome.Reused, null);
    }

    private async Task<SignInResult> IssueAsync(DbConnection c, DbTransaction tx, long sessionId, PlatformAccount account,
        IReadOnlyList<string> scopes, long now, CancellationToken cancellationToken)
    {
        string access = SessionTokens.NewToken();
        string refresh = SessionTokens.NewToken();
        long accessExpires = now + (long)options.Value.AccessTokenMinutes * 60_000;
        long refreshExpires = now + (long)options.Value.RefreshTokenDays * 86_400_000;
        await InsertAsync(c, tx, access, sessionId, SessionTokens.AccessKind, accessExpires, cancellationToken);
        await InsertAsync(c, tx, refresh, sessionId, SessionTokens.RefreshKind, refreshExpires, cancellationToken);
        return new SignInResult(AccountView.Of(account), scopes, access, accessExpires, refresh, refreshExpires);
    }

    private static async Task InsertAsync(DbConnection c, DbTransaction tx, string token, long sessionId, string kind, long expires,
        CancellationToken cancellationToken)
    {
        await using DbCommand cmd = c.Command(tx, "INSERT INTO session_tokens (token_hash, session_id, kind, expires_at) VALUES (@h, @s, @k, @e)");
        cmd.AddParameter("@h", SessionTokens.Hash(token));
        cmd.AddParameter("@s", sessionId);
        cmd.AddParameter("@k", kind);
        cmd.AddParameter("@e", expires);
        await cmd.ExecuteNonQueryAsync(cancellationToken);
    }

    private static async Task RevokeAsync(DbConnection c, DbTransaction tx, long sessionId, long now, CancellationToken cancellationToken)
    {
        await using DbCommand cmd = c.Command(tx, "UPDATE account_sessions SET revoked_at = @now WHERE id = @s AND revoked_at IS NULL");
        cmd.AddParameter("@now", now);
        cmd.AddParameter("@s", sessionId);
        await cmd.ExecuteNonQueryAsync(cancellationToken);
    }

    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();
}
