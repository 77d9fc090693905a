using System.Globalization;

namespace Sightline.Game.Hud;

/// <summary>
/// The texts of one HUD number in one fixed-point format ("F0", "F1" …) with a suffix, remembered
/// once made. The remaining time is written every frame and the counters on every shot, so a
/// fresh string each time would allocate per frame; values already shown come back from here.
/// The number is formatted into a stack buffer with the invariant culture, so the text is exactly
/// what <c>string.Format("{0:F1}s", value)</c> gives; the digits, read as one integer, are the key.
/// <para>
/// Formatting a number walks a large library path, which costs several microseconds in a frame
/// whose caches are cold. For the fixed-point formats "F0" to "F3" the key of a value is therefore
/// worked out arithmetically (<see cref="TryFixedPointKey"/>) and a text already made is returned
/// without formatting; the last text is kept apart, so a timer whose tenths did not move costs one
/// comparison. Wherever the arithmetic could disagree with the formatter (a value exactly halfway
/// between two texts, a sign, NaN, infinity, a huge value) the number is formatted as before.
/// </para>
/// </summary>
public sealed class HudNumberText
{
    /// <summary>Texts kept per number; beyond this, further values are formatted afresh each time.</summary>
    public const int MaxCached = 4096;

    /// <summary>Largest value whose key is worked out arithmetically; above it the number is formatted.</summary>
    public const float MaxArithmeticValue = 1e9f;

    private static readonly double[] s_powersOfTen = { 1d, 10d, 100d, 1000d };

    private readonly string _format;
    private readonly string _suffix;
    private readonly int _fixedDecimals;
    private readonly bool _plainIntegers;
    private readonly Dictionary<long, string> _texts = new(64);
    private long _lastKey = -1;
    private string? _lastText;

    /// <param name="format">A .NET numeric format, e.g. "F1" or "D".</param>
    /// <param name="suffix">Written right after the number, e.g. "s" or "%".</param>
    public HudNumberText(string format, string suffix = "")
    {
        _format = format;
        _suffix = suffix;
        _fixedDecimals = format.Length == 2 && format[0] is 'F' or 'f' && format[1] is >= '0' and <= '3' ? format[1] - '0' : -1;
        _plainIntegers = format is "D" or "d";
    }

    /// <summary>The text of <paramref name="value"/>, e.g. "59.3s".</summary>
    public string Get(float value)
    {
        if (_fixedDecimals >= 0 && TryFixedPointKey(value, _fixedDecimals, out long key))
        {
            if (key == _lastKey) return _lastText!;
            if (_texts.TryGetValue(key, out string? known))
            {
                _lastKey = key;
                _lastText = known;
                return known;
            }
        }
        Span<char> buffer = stackalloc char[48];
        if (!value.TryFormat(buffer, out int written, _format, CultureInfo.InvariantCulture))
            return value.ToString(_format, CultureInfo.InvariantCulture) + _suffix;
        return Lookup(buffer[..written]);
    }

    /// <summary>
    /// The digits that "F<paramref name="decimals"/>" (invariant culture) writes for
    /// <paramref name="value"/>, read as one integer without the point (59.25 in "F1" gives 593),
    /// found without formatting. The formatter rounds the exact binary value to the nearest text, and
    /// so does this; false where the two could disagree: a value exactly halfway between two texts
    /// (whose rounding is left to the formatter), a negative value or −0 (written with a sign), NaN,
    /// infinity, a value above <see cref="MaxArithmeticValue"/>, or <paramref name="decimals"/>
    /// outside 0–3.
    /// </summary>
    public static bool TryFixedPointKey(float value, int decimals, out long key)
    {
        key = 0;
        if ((uint)decimals >= (uint)s_powersOfTen.Length) return false;
        // The sign bit rules out −0 and every negative; the comparison rules out NaN and infinity.
        if (BitConverter.SingleToInt32Bits(value) < 0 || !(value <= MaxArithmeticValue)) return false;
        // A float has 24 significant bits and 10^3 needs 10, so the product is exact in a double,
        // and so are its whole part and its fraction: the comparison with one half is exact too.
        double scaled = value * s_powersOfTen[decimals];
        double whole = Math.Floor(scaled);
        double fraction = scaled - whole;
        if (fraction == 0.5) return false;
        key = (long)whole + (fraction > 0.5 ? 1 : 0);
        return true;
    }

    /// <summary>
    /// The text of <paramref name="value"/>, e.g. "12". In the format "D" a number that is not
    /// negative is written as its plain digits, so its key is the value itself: a text already made
    /// is returned without formatting (the counters change on every shot).
    /// </summary>
    public string Get(int value)
    {
        if (_plainIntegers && value >= 0)
        {
            if (value == _lastKey) return _lastText!;
            if (_texts.TryGetValue(value, out string? known)) return Remember(value, known);
        }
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
        if (_texts.TryGetValue(key, out string? text)) return Remember(key, text);
        text = string.Concat(number, _suffix);
        if (_texts.Count < MaxCached) _texts.Add(key, text);
        return Remember(key, text);
    }

    private string Remember(long key, string text)
    {
        _lastKey = key;
        _lastText = text;
        return text;
    }
}
