using Sightline.Engine;

namespace Sightline.Game.Widgets;

/// <summary>
/// Hue, saturation and value against red, green and blue by the hexcone model, every component
/// 0–1. Hue 0 and hue 1 are both red; a grey (all channels equal) has hue 0 and saturation 0; black
/// has value 0 and, with it, saturation 0. Both colour pickers convert through here.
/// </summary>
public static class HsvColor
{
    /// <summary>The hue, saturation and value of <paramref name="color"/> (its alpha is ignored).</summary>
    public static (float H, float S, float V) ToHsv(Color color)
    {
        float r = Mathf.Clamp01(color.R), g = Mathf.Clamp01(color.G), b = Mathf.Clamp01(color.B);
        float max = MathF.Max(r, MathF.Max(g, b));
        float min = MathF.Min(r, MathF.Min(g, b));
        float delta = max - min;
        if (max <= 0f) return (0f, 0f, 0f);
        float s = delta / max;
        if (delta <= 0f) return (0f, s, max);
        float h;
        if (max == r) h = (g - b) / delta;          // between yellow and magenta
        else if (max == g) h = 2f + (b - r) / delta; // between cyan and yellow
        else h = 4f + (r - g) / delta;               // between magenta and cyan
        h /= 6f;
        if (h < 0f) h += 1f;
        if (h >= 1f) h -= 1f;
        return (h, s, max);
    }

    /// <summary>The colour of hue <paramref name="h"/>, saturation <paramref name="s"/> and value <paramref name="v"/>, each clamped to 0–1, with alpha <paramref name="a"/>.</summary>
    public static Color FromHsv(float h, float s, float v, float a = 1f)
    {
        h = Mathf.Clamp01(h);
        s = Mathf.Clamp01(s);
        v = Mathf.Clamp01(v);
        if (s <= 0f) return new Color(v, v, v, a);
        float sector = h * 6f;
        if (sector >= 6f) sector = 0f; // hue 1 is red again
        int i = (int)sector;
        float f = sector - i;
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }
}
