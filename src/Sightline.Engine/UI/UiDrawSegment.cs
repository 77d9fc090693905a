namespace Sightline.Engine.UI;

/// <summary>
/// The part of the draw list one canvas's draw pass wrote, kept on its own (indices from its first
/// vertex, command starts from its first index or glyph) so it can be appended again unchanged
/// while the counts it was written at stand.
/// </summary>
internal sealed class UiDrawSegment
{
    public readonly UiDrawList List = new(256, 512, 128, 16);

    /// <summary>The version the kept list was written at; -1 when it holds nothing valid.</summary>
    public int Version = -1;
}
