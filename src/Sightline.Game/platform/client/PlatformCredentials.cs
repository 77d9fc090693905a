namespace Sightline.Game.Platform;

/// <summary>What the login form collected. The password is never printed.</summary>
public sealed record PlatformCredentials(string UserName, string Password)
{
    /// <summary>Keeps the password out of logs and assertion messages.</summary>
    public override string ToString() => $"PlatformCredentials {{ UserName = {UserName} }}";
}
