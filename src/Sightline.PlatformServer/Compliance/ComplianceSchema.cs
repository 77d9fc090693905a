using Sightline.PlatformServer.Storage;

namespace Sightline.PlatformServer.Compliance;

/// <summary>
/// Real-name records (only the birth date is kept: neither the name nor the identity number is
/// stored), compliance sessions with their last heartbeat, play time per account and Beijing
/// day, and reported payments. Times are Unix milliseconds, days "yyyy-MM-dd", months "yyyy-MM".
/// </summary>
public sealed class ComplianceSchema : ISchemaPart
{
    public string Name => "compliance";

    public IEnumerable<string> Statements(SqlDialect dialect) =>
    [
        """
        CREATE TABLE IF NOT EXISTS real_names (
            account_id BIGINT PRIMARY KEY REFERENCES accounts(id),
            birth_date VARCHAR(10) NOT NULL,
            registered_at BIGINT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS compliance_sessions (
            session_id BIGINT PRIMARY KEY REFERENCES account_sessions(id),
            account_id BIGINT NOT NULL REFERENCES accounts(id),
            last_seen_at BIGINT NOT NULL,
            ended_at BIGINT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS play_time (
            account_id BIGINT NOT NULL REFERENCES accounts(id),
            play_date VARCHAR(10) NOT NULL,
            seconds BIGINT NOT NULL,
            PRIMARY KEY (account_id, play_date))
        """,
        $"""
        CREATE TABLE IF NOT EXISTS payments (
            id {dialect.GeneratedKey},
            account_id BIGINT NOT NULL REFERENCES accounts(id),
            pay_month VARCHAR(7) NOT NULL,
            amount_cents BIGINT NOT NULL,
            reported_at BIGINT NOT NULL)
        """,
        "CREATE INDEX IF NOT EXISTS ix_payments_account_month ON payments(account_id, pay_month)",
    ];
}
