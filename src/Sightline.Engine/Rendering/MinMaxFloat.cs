namespace Sightline.Engine.Rendering;

/// <summary>A value drawn uniformly between <see cref="Min"/> and <see cref="Max"/> (a constant when they are equal).</summary>
public readonly record struct MinMaxFloat(float Min, float Max)
{
    public MinMaxFloat(float constant) : this(constant, constant) { }

    public static implicit operator MinMaxFloat(float constant) => new(constant, constant);

    public bool IsConstant => Min == Max;

    /// <summary>Draws a value; a constant draws nothing, so it does not move the random sequence.</summary>
    public float Draw(DeterministicRandom random) => IsConstant ? Min : random.Range(Min, Max);
}

/// <summary>A colour that runs linearly from <see cref="Start"/> to <see cref="End"/> (alpha included) over 0–1.</summary>
public readonly record struct ColorGradient(Color Start, Color End)
{
    public Color Evaluate(float t) => Color.Lerp(Start, End, t);
}

/// <summary>A value that runs linearly from <see cref="Start"/> to <see cref="End"/> over 0–1.</summary>
public readonly record struct LinearCurve(float Start, float End)
{
    public float Evaluate(float t) => Mathf.Lerp(Start, End, t);
}
