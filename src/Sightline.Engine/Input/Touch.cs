namespace Sightline.Engine;

/// <summary>One finger in the current frame: screen position in pixels (origin bottom-left, y up).</summary>
public readonly record struct Touch(int FingerId, System.Numerics.Vector2 Position, System.Numerics.Vector2 DeltaPosition, TouchPhase Phase, int TapCount = 1);
