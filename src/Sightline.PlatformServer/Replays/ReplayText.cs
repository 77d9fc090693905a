namespace Sightline.PlatformServer.Replays;

/// <summary>The replay of a submitted item, sent as base64 text.</summary>
public static class ReplayText
{
    /// <summary>
    /// Decodes <paramref name="text"/> into <paramref name="replay"/>, or says why it cannot be a
    /// replay: too large (judged from the text's length before anything is decoded, then exactly),
    /// empty or not base64.
    /// </summary>
    public static ReplayRefusal? Decode(string text, int maxBytes, out byte[] replay)
    {
        replay = [];
        if (text.Length > (maxBytes + 2) / 3 * 4 + 4) return ReplayRefusal.TooLarge;
        var buffer = new byte[text.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(text, buffer, out int length)) return ReplayRefusal.Malformed;
        if (length > maxBytes) return ReplayRefusal.TooLarge;
        if (length == 0) return ReplayRefusal.Malformed;
        replay = buffer.AsSpan(0, length).ToArray();
        return null;
    }
}
