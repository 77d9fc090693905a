/*
 * Signs and checks page positions without storing anything per token. Encode joins the cursor's
 * fields into text, computes the tag over its UTF-8 bytes and writes both parts as unpadded
 * base64url around a dot. TryDecode takes the same path backwards and checks the tag before it
 * parses any field. Both directions need the same key, so a token made under another key is
 * refused.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Sightline.PlatformServer.Leaderboards;

/// <summary>
/// Turns a cursor into an opaque next-page token and back. The token is the cursor's text and an
/// HMAC-SHA256 over it; a token whose text or tag was changed, or that belongs to another board,
/// does not decode.
/// </summary>
public sealed class PageTokenCodec
{
    private readonly byte[] _key;

    public PageTokenCodec(byte[] key)
    {
        if (key.Length < 16) throw new ArgumentException("The page-token key needs at least 16 bytes.", nameof(key));
        // Held by reference, so a later change to the caller's array would change the tags.
        _key = key;
    }

    public string Encode(PageCursor cursor)
    {
        // Board "b", score 1200, instant 5 and user 7 give 1|b|1200|5|7; TryDecode relies on this
        // order and count.
        string body = string.Join('|', "1", cursor.BoardId,
            cursor.Score.ToString(CultureInfo.InvariantCulture),
            cursor.AchievedAt.ToString(CultureInfo.InvariantCulture),
            cursor.UserId.ToString(CultureInfo.InvariantCulture));
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        return Base64Url(bytes) + "." + Base64Url(HMACSHA256.HashData(_key, bytes));
    }

    public bool TryDecode(string token, string boardId, out PageCursor cursor)
    {
        cursor = default;
        int dot = token.IndexOf('.');
        // Exactly one dot, with text before it; the base64url alphabet has no dot.
        if (dot <= 0 || dot != token.LastIndexOf('.')) return false;
        byte[]? body = FromBase64Url(token.AsSpan(0, dot));
        byte[]? tag = FromBase64Url(token.AsSpan(dot + 1));
        if (body is null || tag is null) return false;
        // A tag of the wrong length compares unequal here instead of throwing.
        if (!CryptographicOperations.FixedTimeEquals(tag, HMACSHA256.HashData(_key, body))) return false;
        string[] parts = Encoding.UTF8.GetString(body).Split('|');
        if (parts.Length != 5 || parts[0] != "1" || parts[1] != boardId) return false;
        if (!long.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long score)
            || !long.TryParse(parts[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long at)
            || !long.TryParse(parts[4], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long user))
            return false;
        cursor = new PageCursor(boardId, score, at, user);
        return true;
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(ReadOnlySpan<char> text)
    {
        if (text.Length == 0 || text.Length > 1024) return null;
        var s = new StringBuilder(text.Length + 3);
        foreach (char c in text)
        {
            if (c == '-') s.Append('+');
            else if (c == '_') s.Append('/');
            else if (char.IsAsciiLetterOrDigit(c)) s.Append(c);
            else return null;
        }
        while (s.Length % 4 != 0) s.Append('=');
        // Five characters are padded to eight with three '=', which the decoder rejects, so
        // impossible lengths also end as null.
        try { return Convert.FromBase64String(s.ToString()); }
        catch (FormatException) { return null; }
    }
}
