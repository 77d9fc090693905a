namespace Sightline.Engine;

/// <summary>A captured <see cref="FrameClock"/>: its accumulators, frame count, scale, cap and frame-rate target.</summary>
public readonly record struct FrameClockState(
    double Time,
    double UnscaledTime,
    int FrameCount,
    float TimeScale,
    float MaximumDeltaTime,
    int TargetFrameRate);
