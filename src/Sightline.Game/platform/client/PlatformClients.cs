using Sightline.Engine;

namespace Sightline.Game.Platform;

/// <summary>
/// The platform client of the current host and where it came from. The executable installs the
/// client over HTTP (to the embedded service or the configured one); tests install a scripted
/// fake; with none installed the platform side stays off (the login service logs that the client
/// is not configured and the game plays offline).
/// </summary>
public static class PlatformClients
{
    private static readonly HostLocal<IPlatformClient> s_current = new();
    private static readonly HostLocal<PlatformConfiguration> s_configuration = new();

    /// <summary>The installed client, or null.</summary>
    public static IPlatformClient? Current
    {
        get => GameHost.HasCurrent ? s_current.Value : null;
        set => s_current.Value = value;
    }

    /// <summary>The configuration the platform components read (client id and token, leaderboard ids, policy address).</summary>
    public static PlatformConfiguration Configuration
    {
        get => (GameHost.HasCurrent ? s_configuration.Value : null) ?? PlatformConfiguration.Default;
        set => s_configuration.Value = value;
    }
}
