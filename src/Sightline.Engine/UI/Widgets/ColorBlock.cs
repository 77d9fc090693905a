namespace Sightline.Engine.UI;

/// <summary>Tint colours of a selectable's states; the tint multiplies the target graphic's colour.</summary>
public struct ColorBlock
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color DisabledColor;

    /// <summary>Multiplies the state colour (values above 1 brighten).</summary>
    public float ColorMultiplier;

    /// <summary>Seconds (real time) to fade between state tints.</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}
