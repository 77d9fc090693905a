namespace Sightline.PlatformServer.Clients;

/// <summary>One client id and its token; the token is a secret and only ever comes from configuration.</summary>
public sealed class PlatformClient
{
    public string Id { get; set; } = "";
    public string Token { get; set; } = "";
}
