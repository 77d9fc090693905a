namespace Sightline.Engine.Storage;

/// <summary>One stored preference: its type and the value of that type (the other fields unused).</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, float Float, int Int, string? String)
{
    public static PreferenceValue Of(float v) => new(PreferenceKind.Float, v, 0, null);
    public static PreferenceValue Of(int v) => new(PreferenceKind.Int, 0f, v, null);
    public static PreferenceValue Of(string v) => new(PreferenceKind.String, 0f, 0, v);
}
