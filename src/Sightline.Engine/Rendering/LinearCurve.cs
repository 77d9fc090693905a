namespace Sightline.Engine.Rendering;

/// <summary>A value that runs linearly from <see cref="Start"/> to <see cref="End"/> over 0–1.</summary>
public readonly record struct LinearCurve(float Start, float End)
{
    public float Evaluate(float t) => Mathf.Lerp(Start, End, t);
}
