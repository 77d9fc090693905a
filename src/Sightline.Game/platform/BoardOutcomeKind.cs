namespace Sightline.Game.Platform;

/// <summary>What became of a new best score on its online board.</summary>
public enum BoardOutcomeKind
{
    /// <summary>The submission runs.</summary>
    Sending,
    /// <summary>The board has it.</summary>
    Submitted,
    /// <summary>Not sent now (offline, not signed in, the service failed); kept and sent later.</summary>
    Queued,
    /// <summary>The service refused it for good; it is not sent again.</summary>
    Refused,
}
