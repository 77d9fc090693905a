namespace Sightline.PlatformServer.Accounts;

/// <summary>Body of account creation; the avatar address is optional.</summary>
public sealed record CreateAccountRequest(string? UserName, string? Password, string? Nickname, string? AvatarUrl);

/// <summary>Body of a sign-in: credentials and the scopes asked for ("public_profile", "basic_info").</summary>
public sealed record SignInRequest(string? UserName, string? Password, IReadOnlyList<string>? Scopes);

/// <summary>Body of a refresh.</summary>
public sealed record RefreshRequest(string? RefreshToken);
