namespace Sightline.PlatformServer.Clients;

/// <summary>The game clients allowed to call the service (section "Platform:Clients").</summary>
public sealed class PlatformClientOptions
{
    public const string Section = "Platform:Clients";

    public List<PlatformClient> Allowed { get; set; } = [];
}

/// <summary>One client id and its token; the token is a secret and only ever comes from configuration.</summary>
public sealed class PlatformClient
{
    public string Id { get; set; } = "";
    public string Token { get; set; } = "";
}
