namespace Sightline.Game.Platform;

/// <summary>Why the service refused one submitted item for good (its code, reason word and message); such a score is not retried.</summary>
public sealed record PlatformRefusal(int Code, string Error, string Message);
