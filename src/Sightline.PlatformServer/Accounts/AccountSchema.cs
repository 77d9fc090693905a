using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Accounts;

/// <summary>
/// Accounts, sign-in sessions (one per sign-in: the refresh-token family) and the tokens of a
/// session. Tokens are kept only as SHA-256 digests. Times are Unix milliseconds. Texts of a fixed
/// width are VARCHAR all the same: PostgreSQL compares a CHAR column with a text parameter by
/// casting the column, which leaves its index unused.
/// </summary>
public sealed class AccountSchema : ISchemaPart
{
    public string Name => "accounts";

    public IEnumerable<string> Statements(SqlDialect dialect) =>
    [
        $"""
        CREATE TABLE IF NOT EXISTS accounts (
            id {dialect.GeneratedKey},
            user_name VARCHAR(32) NOT NULL UNIQUE,
            password_hash VARCHAR(256) NOT NULL,
            open_id VARCHAR(64) NOT NULL UNIQUE,
            union_id VARCHAR(64) NOT NULL UNIQUE,
            nickname VARCHAR(64) NOT NULL,
            avatar_url VARCHAR(512) NOT NULL,
            created_at BIGINT NOT NULL)
        """,
        $"""
        CREATE TABLE IF NOT EXISTS account_sessions (
            id {dialect.GeneratedKey},
            account_id BIGINT NOT NULL REFERENCES accounts(id),
            scopes VARCHAR(128) NOT NULL,
            created_at BIGINT NOT NULL,
            revoked_at BIGINT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS session_tokens (
            token_hash VARCHAR(64) PRIMARY KEY,
            session_id BIGINT NOT NULL REFERENCES account_sessions(id),
            kind VARCHAR(8) NOT NULL,
            expires_at BIGINT NOT NULL,
            used_at BIGINT NULL)
        """,
        "CREATE INDEX IF NOT EXISTS ix_session_tokens_session ON session_tokens(session_id)",
        // For the cleanup of expired tokens.
        "CREATE INDEX IF NOT EXISTS ix_session_tokens_expires ON session_tokens(expires_at)",
    ];
}
