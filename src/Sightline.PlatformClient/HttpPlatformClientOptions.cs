using Sightline.Engine;

namespace Sightline.PlatformClient;

/// <summary>What <see cref="HttpPlatformClient"/> is built with. Client id and token are not here: they come with initialisation.</summary>
public sealed record HttpPlatformClientOptions
{
    /// <summary>
    /// The service's base address (for example http://127.0.0.1:41234/), known once it listens; every
    /// call waits for it, so the client may be built before an embedded service has started. A faulted
    /// task makes every call fail as unreachable.
    /// </summary>
    public required Task<Uri> ServiceAddress { get; init; }

    /// <summary>The player's data folder: the kept session and its key live in its "platform" folder.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The main thread's context (the host's <see cref="GameHost.Sync"/>): every handler is posted to it.</summary>
    public required SynchronizationContext MainThread { get; init; }

    /// <summary>Where warnings go; nothing secret is ever written to it.</summary>
    public required Log Log { get; init; }

    /// <summary>Opens the service's pages in the system browser (the host's OpenUrl); true when it took the address.</summary>
    public Func<string, bool> OpenUrl { get; init; } = static _ => false;

    /// <summary>The game's version, sent with the update check.</summary>
    public string GameVersion { get; init; } = "1.0.0";

    /// <summary>The longest one call may take, waiting for the service included.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How often a running compliance check reports play to the service.</summary>
    public TimeSpan HeartbeatInterval { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>The machine's identity, mixed into the kept session's key when it can be read.</summary>
    public string MachineIdPath { get; init; } = "/etc/machine-id";

    /// <summary>The HTTP handler to send through; null uses the client's own. The client disposes neither.</summary>
    public HttpMessageHandler? Handler { get; init; }

    /// <summary>The clock the access token's expiry is read against.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
