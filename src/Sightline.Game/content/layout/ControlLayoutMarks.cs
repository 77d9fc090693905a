using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.Layout;

namespace Sightline.Game.Content.Layout;

/// <summary>
/// Makes an on-screen control editable in the layout editor: its layout component with the given
/// id and a selection frame (an accent box a little larger than the control, hidden until the
/// editor selects it). The marks keep full opacity however far the player fades the control, so a
/// faint control still shows when it is selected.
/// </summary>
public static class ControlLayoutMarks
{
    private const float FrameMargin = 10f, FrameEdge = 4f;

    /// <summary>Adds the layout component (last, so it sees the control's own pointer handlers).</summary>
    public static ButtonCustomizerUI Add(GameObject control, string id, bool allowResize = true, bool allowFade = true)
    {
        RectTransform rect = control.GetComponent<RectTransform>() ?? throw new InvalidOperationException("A control needs a rectangle.");
        GameObject mask = Frame(rect, "SelectMask", LayoutPalette.SelectFill, LayoutPalette.Accent, FrameMargin);
        mask.SetActive(false);
        return control.AddComponent<ButtonCustomizerUI>(u =>
        {
            u.buttonName = id;
            u.selectMask = mask;
            u.allowResize = allowResize;
            u.allowFade = allowFade;
        });
    }

    /// <summary>
    /// The look pad's area, shown only while editing (the pad itself is invisible): a faint accent
    /// field with an edge and a caption, so the player sees what a drag there moves.
    /// </summary>
    public static void AddAreaHandle(GameObject pad, string caption)
    {
        RectTransform rect = pad.GetComponent<RectTransform>() ?? throw new InvalidOperationException("The pad needs a rectangle.");
        GameObject handle = Frame(rect, ButtonCustomizerUI.DragHandleName, LayoutPalette.AreaFill, LayoutPalette.AreaEdge, 0f);
        Text label = UiBuilder.Label(handle.GetComponent<RectTransform>()!, caption, 30f, TextAnchor.MiddleCenter, LayoutPalette.Muted, "Caption");
        label.RaycastTarget = false;
        handle.SetActive(false);
    }

    private static GameObject Frame(RectTransform around, string name, Color fill, Color edge, float margin)
    {
        Image box = UiBuilder.Image(around, fill, name);
        box.RaycastTarget = false;
        box.CornerRadius = 8f;
        box.RectTransform.Fill(-margin, -margin, -margin, -margin);
        // Full opacity whatever the control's own group says.
        box.GameObject.AddComponent<CanvasGroup>(g =>
        {
            g.IgnoreParentGroups = true;
            g.BlocksRaycasts = false;
        });
        Edge(box, name + "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, FrameEdge), edge);
        Edge(box, name + "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, FrameEdge), edge);
        Edge(box, name + "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(FrameEdge, 0f), edge);
        Edge(box, name + "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(FrameEdge, 0f), edge);
        return box.GameObject;
    }

    private static void Edge(Image box, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Color color)
    {
        Image bar = UiBuilder.Image(box, color, name);
        bar.RaycastTarget = false;
        bar.RectTransform.Place(anchorMin, anchorMax, (anchorMin + anchorMax) / 2f, Vector2.Zero, size);
    }
}
