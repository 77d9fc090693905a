namespace Sightline.PlatformServer.Accounts;

/// <summary>Token lifetimes and the avatar given to new accounts (section "Platform:Accounts").</summary>
public sealed class AccountOptions
{
    public const string Section = "Platform:Accounts";

    public int AccessTokenMinutes { get; set; } = 15;
    public int RefreshTokenDays { get; set; } = 30;

    /// <summary>Avatar address of an account created without one; may be empty.</summary>
    public string DefaultAvatarUrl { get; set; } = "";
}
