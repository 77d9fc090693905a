namespace Sightline.PlatformServer.Clients;

/// <summary>The game clients allowed to call the service (section "Platform:Clients").</summary>
public sealed class PlatformClientOptions
{
    public const string Section = "Platform:Clients";

    public List<PlatformClient> Allowed { get; set; } = [];
}
