using System.Globalization;
using System.Text.RegularExpressions;

namespace Sightline.EndToEnd.Tests.Infrastructure;

/// <summary>
/// One test event the game wrote (<c>[TestEvent] KIND key=value …</c>, string values quoted), with
/// its place among the game's standard-error lines.
/// </summary>
public sealed partial record GameEvent(int Line, string Kind, IReadOnlyDictionary<string, string> Fields)
{
    public const string Marker = "[TestEvent] ";

    public string this[string key] => Fields.TryGetValue(key, out string? v) ? v : throw new KeyNotFoundException($"Event {Kind} has no field {key}: {this}");

    public string? Get(string key) => Fields.TryGetValue(key, out string? v) ? v : null;

    public double Number(string key) => double.Parse(this[key], CultureInfo.InvariantCulture);

    /// <summary>The widget's window rectangle, or null for <c>rect=none</c>.</summary>
    public ScreenRect? Rect => Get("rect") is { } r && r != "none" ? ScreenRect.Parse(r) : null;

    /// <summary>The event on a log line, or null when the line is no test event.</summary>
    public static GameEvent? Parse(int line, string text)
    {
        int at = text.IndexOf(Marker, StringComparison.Ordinal);
        if (at < 0) return null;
        string body = text[(at + Marker.Length)..];
        int space = body.IndexOf(' ');
        string kind = space < 0 ? body : body[..space];
        var fields = new Dictionary<string, string>();
        if (space >= 0)
            foreach (Match m in FieldRegex().Matches(body[(space + 1)..]))
            {
                string v = m.Groups[2].Value;
                fields[m.Groups[1].Value] = v.StartsWith('"') ? Regex.Unescape(v[1..^1]) : v;
            }
        return new GameEvent(line, kind, fields);
    }

    public override string ToString() => $"#{Line} {Kind} {string.Join(' ', Fields.Select(kv => kv.Key + "=" + kv.Value))}";

    [GeneratedRegex(@"(\w+)=(""(?:[^""\\]|\\.)*""|\S+)")]
    private static partial Regex FieldRegex();
}
