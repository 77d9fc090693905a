namespace Sightline.PlatformServer.Updates;

/// <summary>The release the update check offers (section "Platform:Updates").</summary>
public sealed class UpdateOptions
{
    public const string Section = "Platform:Updates";

    /// <summary>Latest version, "major.minor[.build[.revision]]"; empty: every client is current.</summary>
    public string LatestVersion { get; set; } = "";

    /// <summary>
    /// Shown in the update prompt. Must not contain "latest" or "no_update": the game reads
    /// those words as "already current".
    /// </summary>
    public string Message { get; set; } = "";

    /// <summary>Where the new version is downloaded; handed to the client as is.</summary>
    public string DownloadUrl { get; set; } = "";

    /// <summary>Whether a client older than the latest version must update before playing.</summary>
    public bool Forced { get; set; }
}
