namespace Sightline.TestSupport;

/// <summary>One call the fake platform client received: the member's name and its arguments.</summary>
public sealed record FakeCall(string Name, IReadOnlyList<object?> Arguments)
{
    public override string ToString() => $"{Name}({string.Join(", ", Arguments.Select(Show))})";

    private static string Show(object? a) => a switch
    {
        null => "null",
        string s => $"\"{s}\"",
        System.Collections.IEnumerable list => "[" + string.Join(", ", list.Cast<object?>().Select(Show)) + "]",
        _ => a.ToString() ?? "",
    };
}
