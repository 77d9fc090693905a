namespace Sightline.Engine;

/// <summary>Waits N seconds of game (scaled) time, counted from the frame it is yielded in.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
