using System.Globalization;

namespace Sightline.Game.Hud;

/// <summary>
/// The texts of one HUD number in one fixed-point format ("F0", "F1" …) with a suffix, remembered
/// once made. The remaining time is written every frame and the counters on every shot, so a
/// fresh string each time would allocate per frame; values already shown come back from here.
/// The number is formatted into a stack buffer with the invariant culture, so the text is exactly
/// what <c>string.Format("{0:F1}s", value)</c> gives; the digits, read as one integer, are the key.
/// </summary>
public sealed class HudNumberText
{
    /// <summary>Texts kept per number; beyond this, further values are formatted afresh each time.</summary>
    public const int MaxCached = 4096;

    private readonly string _format;
    private readonly string _suffix;
    private readonly Dictionary<long, string> _texts = new(64);

    /// <param name="format">A .NET numeric format, e.g. "F1" or "D".</param>
    /// <param name="suffix">Written right after the number, e.g. "s" or "%".</param>
    public HudNumberText(string format, string suffix = "")
    {
        _format = format;
        _suffix = suffix;
    }

    /// <summary>The text of <paramref name="value"/>, e.g. "59.3s".</summary>
    public string Get(float value)
    {
        Span<char> buffer = stackalloc char[48];
        if (!value.TryFormat(buffer, out int written, _format, CultureInfo.InvariantCulture))
            return value.ToString(_format, CultureInfo.InvariantCulture) + _suffix;
        return Lookup(buffer[..written]);
    }

    /// <summary>The text of <paramref name="value"/>, e.g. "12".</summary>
    public string Get(int value)
    {
        Span<char> buffer = stackalloc char[24];
        if (!value.TryFormat(buffer, out int written, _format, CultureInfo.InvariantCulture))
            return value.ToString(_format, CultureInfo.InvariantCulture) + _suffix;
        return Lookup(buffer[..written]);
    }

    /// <summary>
    /// Makes the texts of <paramref name="first"/>, <paramref name="first"/> + <paramref name="step"/>,
    /// … up to <paramref name="last"/> now (at most <see cref="MaxCached"/> in all), so a round that
    /// shows them allocates nothing when they come up: the timer's tenths, the counters, the
    /// accuracy. The cache is sized for them at once, so it never grows during play either.
    /// </summary>
    public void Prefill(double first, double last, double step)
    {
        if (step <= 0 || last < first) return;
        long count = Math.Min((long)Math.Floor((last - first) / step + 1e-9) + 1, MaxCached - _texts.Count);
        _texts.EnsureCapacity(_texts.Count + (int)Math.Max(count, 0));
        for (long i = 0; i < count; i++)
        {
            double v = first + i * step;
            if (_format.StartsWith('D')) Get((int)Math.Round(v));
            else Get((float)v);
        }
    }

    private string Lookup(ReadOnlySpan<char> number)
    {
        // Only plain non-negative numbers are keyed: a sign, an exponent or a symbol (NaN,
        // infinity) would make different texts share digits.
        long key = 0;
        for (int i = 0; i < number.Length; i++)
        {
            char c = number[i];
            if (c == '.') continue;
            if (c < '0' || c > '9' || key > long.MaxValue / 10 - 10) return string.Concat(number, _suffix);
            key = key * 10 + (c - '0');
        }
        if (_texts.TryGetValue(key, out string? text)) return text;
        text = string.Concat(number, _suffix);
        if (_texts.Count < MaxCached) _texts.Add(key, text);
        return text;
    }
}
