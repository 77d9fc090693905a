using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>Conversions between screen points (pixels, origin bottom-left) and rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point in <paramref name="rect"/>'s own space (the space of <see cref="RectTransform.Rect"/>,
    /// origin at the pivot). For world-space canvases the camera's ray (or the UI system's
    /// <see cref="UiSystem.ScreenPointToRay"/> hook when <paramref name="camera"/> is null) meets the
    /// rectangle's plane; false when it cannot.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, IUiCamera? camera, out Vector2 localPoint)
    {
        UiSystem ui = rect.Host.Ui;
        ui.BuildNode(rect, out UiNode node);
        return ui.ScreenToLocal(node.World, node.WorldSpace, screenPoint, camera, out localPoint);
    }

    /// <summary>Whether the screen point falls inside the (scaled, rotated) rectangle, edges included.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, IUiCamera? camera = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out Vector2 p)) return false;
        Rect r = rect.Rect;
        return p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
    }

    /// <summary>The screen point in world space on the rectangle's plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, IUiCamera? camera, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out Vector2 local)) return false;
        rect.ComputeWorld(out _, out Matrix4x4 world, out _);
        worldPoint = Vector3.Transform(new Vector3(local, 0f), world);
        return true;
    }

    /// <summary>A world point on screen: through the camera when given, else as is (screen-space UI is in pixels already).</summary>
    public static Vector2 WorldToScreenPoint(IUiCamera? camera, Vector3 worldPoint)
    {
        Vector3 p = camera?.WorldToScreenPoint(worldPoint) ?? worldPoint;
        return new Vector2(p.X, p.Y);
    }
}
