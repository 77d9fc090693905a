namespace Sightline.PlatformServer.Accounts;

/// <summary>Body of a sign-in: credentials and the scopes asked for ("public_profile", "basic_info").</summary>
public sealed record SignInRequest(string? UserName, string? Password, IReadOnlyList<string>? Scopes);
