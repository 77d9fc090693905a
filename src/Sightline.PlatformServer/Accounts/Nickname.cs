using System.Globalization;
using System.Text;

namespace Sightline.PlatformServer.Accounts;

/// <summary>
/// The rule for a nickname, which every player's client shows beside a score. Length counts the
/// characters as they are shown (text elements: a letter with its accents, an emoji sequence),
/// not UTF-16 units. Characters that are invisible or change how the text around them is drawn
/// are refused, so two nicknames that look alike are alike and none can reorder a leaderboard row:
/// format characters (bidirectional overrides and isolates, zero-width spaces, joiners), control
/// characters, line and paragraph separators, private-use, unassigned and lone surrogate code
/// points, and the blank Hangul fillers. The one exception is the zero-width joiner inside an
/// emoji sequence (between two pictographs of one text element), where it is what makes the
/// sequence one picture.
/// </summary>
public static class Nickname
{
    /// <summary>Most characters as shown.</summary>
    public const int MaxLength = 32;

    /// <summary>
    /// Most Unicode scalar values: what the storage column holds, and a bound on combining marks
    /// piled onto a few shown characters.
    /// </summary>
    public const int MaxScalars = 64;

    private const int ZeroWidthJoiner = 0x200D;

    // Letters by category, but drawn as nothing.
    private static readonly HashSet<int> s_blankLetters = [0x115F, 0x1160, 0x3164, 0xFFA0];

    /// <summary>The trimmed nickname when it follows the rule, otherwise null.</summary>
    public static string? Normalise(string? raw)
    {
        string nickname = raw?.Trim() ?? "";
        if (nickname.Length == 0) return null;
        int shown = 0;
        int scalars = 0;
        TextElementEnumerator elements = StringInfo.GetTextElementEnumerator(nickname);
        while (elements.MoveNext())
        {
            if (++shown > MaxLength) return null;
            string element = elements.GetTextElement();
            Rune[] runes = element.EnumerateRunes().ToArray();
            scalars += runes.Length;
            if (scalars > MaxScalars) return null;
            for (int i = 0; i < runes.Length; i++)
                if (!IsAllowed(runes, i)) return null;
        }
        // A lone surrogate is no Rune: EnumerateRunes turns it into U+FFFD, so look for it directly.
        for (int i = 0; i < nickname.Length; i++)
        {
            if (char.IsHighSurrogate(nickname[i]) && i + 1 < nickname.Length && char.IsLowSurrogate(nickname[i + 1])) i++;
            else if (char.IsSurrogate(nickname[i])) return null;
        }
        return nickname;
    }

    private static bool IsAllowed(Rune[] element, int index)
    {
        Rune rune = element[index];
        if (s_blankLetters.Contains(rune.Value)) return false;
        switch (Rune.GetUnicodeCategory(rune))
        {
            case UnicodeCategory.Format:
                return rune.Value == ZeroWidthJoiner && index > 0 && index < element.Length - 1
                    && IsPictograph(element[index - 1]) && IsPictograph(element[index + 1]);
            case UnicodeCategory.Control:
            case UnicodeCategory.LineSeparator:
            case UnicodeCategory.ParagraphSeparator:
            case UnicodeCategory.PrivateUse:
            case UnicodeCategory.OtherNotAssigned:
            case UnicodeCategory.Surrogate:
                return false;
            default:
                return true;
        }
    }

    /// <summary>
    /// What stands on either side of the joiner in an emoji sequence: a symbol (emoji are), a skin
    /// tone modifier, or the variation selector that turns the character before it into an emoji.
    /// </summary>
    private static bool IsPictograph(Rune rune) =>
        rune.Value == 0xFE0F
        || Rune.GetUnicodeCategory(rune) is UnicodeCategory.OtherSymbol or UnicodeCategory.ModifierSymbol;
}
