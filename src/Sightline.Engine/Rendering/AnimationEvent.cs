namespace Sightline.Engine.Rendering;

/// <summary>A call at a normalized time of a state: a delegate or a method name.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string? FunctionName, Action? Callback);
