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
