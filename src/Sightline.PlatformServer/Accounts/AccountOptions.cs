namespace Sightline.PlatformServer.Accounts;

/// <summary>Token lifetimes and the avatar given to new accounts (section "Platform:Accounts").</summary>
public sealed class AccountOptions
{
    public const string Section = "Platform:Accounts";

    public int AccessTokenMinutes { get; set; } = 15;
    public int RefreshTokenDays { get; set; } = 30;

    /// <summary>How often dead sessions and expired tokens are deleted, in seconds.</summary>
    public int CleanupIntervalSeconds { get; set; } = 3600;

    /// <summary>Most sessions or tokens one cleanup statement deletes.</summary>
    public int CleanupBatchSize { get; set; } = 1000;

    /// <summary>Avatar address of an account created without one; may be empty.</summary>
    public string DefaultAvatarUrl { get; set; } = "";
}
