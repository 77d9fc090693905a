namespace Sightline.PlatformServer.Updates;

/// <summary>The release a client behind it should update to.</summary>
public sealed record UpdateInfo(string LatestVersion, string DownloadUrl, bool Forced);
