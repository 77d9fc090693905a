namespace Sightline.PlatformServer.Avatars;

/// <summary>The service's own public address (setting "Platform:PublicBaseUrl").</summary>
public sealed class PublicAddressOptions
{
    public const string Section = "Platform";

    /// <summary>
    /// Where players reach this service, e.g. "https://platform.example.com" (a path is kept:
    /// "https://example.com/sightline"). Addresses the service hands out for itself, such as the
    /// default avatars, start with it; they are never built from the request's Host header, which
    /// the caller chooses. Empty: those addresses are answered as paths on this service.
    /// </summary>
    public string PublicBaseUrl { get; set; } = "";
}
