using System.Globalization;
using Sightline.Engine;

namespace Sightline.Game.Widgets;

/// <summary>
/// The colour text a player types into a picker's hex field. Accepted: six hex digits
/// ("FF0000"), or the three-digit short form in which each digit stands for a doubled pair
/// ("F00" is "FF0000"), with or without a leading "#", in either case, with spaces around the
/// text ignored. Anything else, including eight digits with an alpha pair, is not a colour: the
/// pickers keep their alpha on a slider of its own, and guessing at half-typed text would throw
/// the colour about.
/// </summary>
public static class HexColor
{
    /// <summary>The colour "#RRGGBB" in upper case (alpha left out).</summary>
    public static string Format(Color color) => "#" + color.ToHexRgb();

    /// <summary>Reads <paramref name="text"/> as an opaque colour; false, with <paramref name="rgb"/> default, when it is none.</summary>
    public static bool TryParse(string? text, out Color rgb)
    {
        rgb = default;
        if (text is null) return false;
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        foreach (char c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        if (s.Length == 3)
        {
            Span<char> full = stackalloc char[6];
            for (int i = 0; i < 3; i++) full[2 * i] = full[2 * i + 1] = s[i];
            return TryParseSix(full, out rgb);
        }
        return s.Length == 6 && TryParseSix(s, out rgb);
    }

    private static bool TryParseSix(ReadOnlySpan<char> digits, out Color rgb)
    {
        rgb = default;
        if (!int.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int v)) return false;
        rgb = new Color(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, 1f);
        return true;
    }
}
