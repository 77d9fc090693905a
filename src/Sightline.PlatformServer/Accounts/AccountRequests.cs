namespace Sightline.PlatformServer.Accounts;

/// <summary>Body of account creation; the avatar address is optional.</summary>
public sealed record CreateAccountRequest(string? UserName, string? Password, string? Nickname, string? AvatarUrl);
