using Sightline.Game.Platform;

namespace Sightline.PlatformClient;

/// <summary>The signed-in session in memory: the token pair (the access token lives only here) and the account.</summary>
internal sealed record LiveSession(string AccessToken, long AccessExpiresAtMs, string RefreshToken, PlatformAccount Account)
{
    public override string ToString() => $"LiveSession {{ Account = {Account.OpenId} }}";
}
