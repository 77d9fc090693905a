namespace Sightline.Game.Replays;

/// <summary>A replay that cannot be played or verified; the message says why in the player's words.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(ReplayFormatError error, string message) : base(message) => Error = error;

    public ReplayFormatException(ReplayFormatError error, string message, Exception inner) : base(message, inner) => Error = error;

    public ReplayFormatError Error { get; }
}
