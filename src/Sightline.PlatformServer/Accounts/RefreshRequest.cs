namespace Sightline.PlatformServer.Accounts;

/// <summary>Body of a refresh.</summary>
public sealed record RefreshRequest(string? RefreshToken);
