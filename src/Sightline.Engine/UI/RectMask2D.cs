namespace Sightline.Engine.UI;

/// <summary>
/// Clips everything below it to its rectangle (the screen-aligned bounds of it when rotated):
/// drawing through the command clip, and pointer hits, which must fall inside the clip too.
/// </summary>
public sealed class RectMask2D : Behaviour
{
    protected internal override void OnEnable() => GetComponent<RectTransform>()?.InvalidateComponents();
}
