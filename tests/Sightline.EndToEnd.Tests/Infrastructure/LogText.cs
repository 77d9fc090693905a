namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>Log text cut down for failure messages.</summary>
public static class LogText
{
    /// <summary>The last <paramref name="chars"/> characters, without the frame ticks that would crowd everything else out.</summary>
    public static string Tail(string text, int chars)
    {
        string kept = string.Join('\n', text.Split('\n').Where(l => !l.Contains(GameEvent.Marker + "frame ", StringComparison.Ordinal)));
        return kept.Length <= chars ? kept : "…" + kept[^chars..];
    }
}
