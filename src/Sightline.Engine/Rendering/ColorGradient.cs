namespace Sightline.Engine.Rendering;

/// <summary>A colour that runs linearly from <see cref="Start"/> to <see cref="End"/> (alpha included) over 0–1.</summary>
public readonly record struct ColorGradient(Color Start, Color End)
{
    public Color Evaluate(float t) => Color.Lerp(Start, End, t);
}
