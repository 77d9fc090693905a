namespace Sightline.PlatformServer.OpenApi;

/// <summary>How the success body is laid out.</summary>
public enum ApiBody
{
    /// <summary>The service's envelope {code, message, data}, with the payload (or null) in data.</summary>
    Envelope,

    /// <summary>The payload itself, as the leaderboard calls answer.</summary>
    Plain,

    /// <summary>A PNG picture.</summary>
    Png,

    /// <summary>An HTML page for the system browser.</summary>
    Html,

    /// <summary>Raw bytes (application/octet-stream), such as a replay.</summary>
    Binary,
}
