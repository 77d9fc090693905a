using System.Globalization;

namespace Sightline.PlatformServer.Compliance;

/// <summary>
/// The 18-character resident identity number of GB 11643: a six-digit area code, the birth date
/// as yyyyMMdd, a three-digit sequence and an ISO 7064 MOD 11-2 check character (0–9 or X).
/// Only the form is checked; whether the number belongs to the person cannot be known here.
/// </summary>
public static class IdentityNumber
{
    /// <summary>
    /// The province-level divisions of GB/T 2260, the first two digits of every area code: the
    /// provinces, autonomous regions and municipalities, and 71 (Taiwan), 81 (Hong Kong) and
    /// 82 (Macao), whose residents' numbers use those codes.
    /// </summary>
    private static readonly HashSet<int> s_provinces =
    [
        11, 12, 13, 14, 15,
        21, 22, 23,
        31, 32, 33, 34, 35, 36, 37,
        41, 42, 43, 44, 45, 46,
        50, 51, 52, 53, 54,
        61, 62, 63, 64, 65,
        71, 81, 82,
    ];

    private static readonly int[] s_weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];
    private const string CheckCharacters = "10X98765432";

    /// <summary>
    /// The birth date when the number is well formed: a real province-level area, its check
    /// character right and the date real and past.
    /// </summary>
    public static DateOnly? BirthDate(string? number, DateOnly today)
    {
        if (number is null || number.Length != 18) return null;
        int sum = 0;
        for (int i = 0; i < 17; i++)
        {
            if (!char.IsAsciiDigit(number[i])) return null;
            sum += (number[i] - '0') * s_weights[i];
        }
        if (char.ToUpperInvariant(number[17]) != CheckCharacters[sum % 11]) return null;
        if (!s_provinces.Contains((number[0] - '0') * 10 + (number[1] - '0'))) return null;
        if (!DateOnly.TryParseExact(number.AsSpan(6, 8), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None,
                out DateOnly birth)) return null;
        if (birth.Year < 1900 || birth > today) return null;
        return birth;
    }
}
