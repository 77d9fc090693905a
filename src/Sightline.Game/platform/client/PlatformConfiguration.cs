namespace Sightline.Game.Platform;

/// <summary>
/// The platform side's configuration, set by the executable before the lobby is built. The client
/// token is configuration only: it is passed to the client, never logged or shown.
/// </summary>
public sealed record PlatformConfiguration
{
    /// <summary>No client: the platform side stays off.</summary>
    public static PlatformConfiguration Default { get; } = new();

    public string ClientId { get; init; } = "";
    public string ClientToken { get; init; } = "";

    /// <summary>0 mainland China, 1 overseas.</summary>
    public int Region { get; init; }

    public string AimTrainerLeaderboardId { get; init; } = "AimTrainer";
    public string MultiTargetLeaderboardId { get; init; } = "MultiTarget";
    public string TrackingLeaderboardId { get; init; } = "TrackingPractice";

    /// <summary>The privacy-policy page; only an http or https address is ever opened.</summary>
    public string PrivacyPolicyUrl { get; init; } = "";

    /// <summary>Run the silent update check once compliance has passed.</summary>
    public bool EnableAutoCheckUpdate { get; init; } = true;

    /// <summary>Keeps the token out of logs and assertion messages.</summary>
    public override string ToString() => $"PlatformConfiguration {{ ClientId = {ClientId}, Region = {Region} }}";
}
