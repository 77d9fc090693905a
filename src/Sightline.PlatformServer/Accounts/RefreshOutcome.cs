namespace Sightline.PlatformServer.Accounts;

/// <summary>Why a refresh token was refused, or that it was accepted.</summary>
public enum RefreshOutcome
{
    Rotated,
    Unknown,
    Expired,

    /// <summary>An already rotated token came back: the whole session has been revoked.</summary>
    Reused,
}
