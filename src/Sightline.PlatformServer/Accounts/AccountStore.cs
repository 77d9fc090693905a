using System.Data.Common;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;
using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Accounts;

/// <summary>Creates accounts and checks passwords (PBKDF2 through <see cref="PasswordHasher{TUser}"/>).</summary>
public sealed class AccountStore(PlatformDatabase database, TimeProvider time, IOptions<AccountOptions> options)
{
    private static readonly PasswordHasher<string> s_hasher = new();

    // Verified when the user name is unknown, so a miss costs as long as a wrong password and
    // the answer time does not tell which user names exist.
    private static readonly string s_decoyHash = s_hasher.HashPassword("", SessionTokens.NewToken());

    /// <summary>The new account, or null when the user name is taken.</summary>
    public async Task<PlatformAccount?> CreateAsync(string userName, string password, string nickname, string? avatarUrl,
        CancellationToken cancellationToken)
    {
        // A taken name is answered before the password is hashed: the answer says it is taken
        // anyway, and the hash is the costly part of a sign-up. A name taken between this look
        // and the insert is still caught by the unique index.
        if (await ExistsAsync(userName, cancellationToken)) return null;
        string hash = s_hasher.HashPassword(userName, password);
        string avatar = avatarUrl ?? options.Value.DefaultAvatarUrl;
        string openId = SessionTokens.NewId();
        string unionId = SessionTokens.NewId();
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbCommand cmd = c.Command(null, """
            INSERT INTO accounts (user_name, password_hash, open_id, union_id, nickname, avatar_url, created_at)
            VALUES (@user, @hash, @open, @union, @nick, @avatar, @now) RETURNING id
            """);
        cmd.AddParameter("@user", userName);
        cmd.AddParameter("@hash", hash);
        cmd.AddParameter("@open", openId);
        cmd.AddParameter("@union", unionId);
        cmd.AddParameter("@nick", nickname);
        cmd.AddParameter("@avatar", avatar);
        cmd.AddParameter("@now", time.GetUtcNow().ToUnixTimeMilliseconds());
        try
        {
            long id = (long)(await cmd.ExecuteScalarAsync(cancellationToken))!;
            return new PlatformAccount(id, openId, unionId, nickname, avatar);
        }
        catch (DbException e) when (database.IsUniqueViolation(e)) // the user name exists
        {
            return null;
        }
    }

    /// <summary>Whether an account has this (normalised) user name.</summary>
    public async Task<bool> ExistsAsync(string userName, CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbCommand cmd = c.Command(null, "SELECT 1 FROM accounts WHERE user_name = @user");
        cmd.AddParameter("@user", userName);
        return await cmd.ExecuteScalarAsync(cancellationToken) is not null;
    }

    /// <summary>The account when the user name and password match, otherwise null.</summary>
    public async Task<PlatformAccount?> CheckPasswordAsync(string userName, string password, CancellationToken cancellationToken)
    {
        await using DbConnection c = await database.OpenAsync(cancellationToken);
        await using DbCommand cmd = c.Command(null, """
            SELECT id, open_id, union_id, nickname, avatar_url, password_hash FROM accounts WHERE user_name = @user
            """);
        cmd.AddParameter("@user", userName);
        await using DbDataReader r = await cmd.ExecuteReaderAsync(cancellationToken);
        if (!await r.ReadAsync(cancellationToken))
        {
            s_hasher.VerifyHashedPassword("", s_decoyHash, password);
            return null;
        }
        PasswordVerificationResult result = s_hasher.VerifyHashedPassword(userName, r.GetString(5), password);
        if (result == PasswordVerificationResult.Failed) return null;
        return new PlatformAccount(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4));
    }
}
