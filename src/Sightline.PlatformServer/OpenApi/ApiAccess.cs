namespace Sightline.PlatformServer.OpenApi;

/// <summary>Who may call an operation: anyone, a configured game client, or a client on behalf of a signed-in player.</summary>
public enum ApiAccess
{
    Public,
    Client,
    SignedIn,
}
