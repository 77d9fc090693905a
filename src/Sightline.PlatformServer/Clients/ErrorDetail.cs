namespace Sightline.PlatformServer.Clients;

/// <summary>The payload of an error answer that names its reason, for example "unknown_leaderboard".</summary>
public sealed record ErrorDetail(string Error);
