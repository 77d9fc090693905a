namespace Sightline.Engine;

/// <summary>Waits N seconds of real (unscaled) time; pause does not stop it.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
