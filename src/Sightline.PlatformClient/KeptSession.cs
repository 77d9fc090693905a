using Sightline.Game.Platform;

namespace Sightline.PlatformClient;

/// <summary>What is kept between starts: the refresh token (never the password) and the account it signs in.</summary>
internal sealed record KeptSession(string RefreshToken, PlatformAccount Account)
{
    public override string ToString() => $"KeptSession {{ Account = {Account.OpenId} }}";
}
