/*
 * Builds UI trees on a headless TestHost and drives them with simulated mouse input. A test first
 * calls Canvas for a root, hangs children below it, then moves or clicks the mouse. The mouse
 * helpers step the host themselves, so widget state can be read as soon as they return. The
 * fixture owns the host, and disposing it disposes the host.
 */
using System.Numerics;
using Sightline.Engine.UI;
using Sightline.TestSupport;

namespace Sightline.Engine.Tests.UI;

/// <summary>A headless host with a screen size and helpers to build UI trees.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Test = new TestHost();
        Host.Screen.SetSize(width, height);
    }

    public TestHost Test { get; }
    public GameHost Host => Test.Host;

    /// <summary>A root overlay canvas scaled with the screen against 1920 × 1080.</summary>
    public Canvas Canvas(float match = 0.5f, int sortingOrder = 0)
    {
        // The GameObject constructor is given no host, so this one is made current before anything
        // is built.
        Host.MakeCurrent();
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        Canvas c = go.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        go.AddComponent<CanvasScaler>(s =>
        {
            s.UiScaleMode = UiScaleMode.ScaleWithScreenSize;
            s.MatchWidthOrHeight = match;
        });
        return c;
    }

    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        return go.AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = anchorMin;
            rt.AnchorMax = anchorMax;
            rt.Pivot = pivot;
            rt.AnchoredPosition = position;
            rt.SizeDelta = size;
        });
    }

    public static T Add<T>(Component parent, string name, Vector2 position, Vector2 size) where T : Graphic, new()
    {
        // With both anchors and the pivot at 0.5, position is the offset from the parent's centre
        // to the child's centre, and size is the full size.
        RectTransform rt = Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);
        return rt.GameObject.AddComponent<T>();
    }

    public static Vector3[] Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return c;
    }

    /// <summary>Screen centre of a rectangle (pixels, origin bottom-left).</summary>
    public static Vector2 Center(RectTransform rt)
    {
        Vector3[] c = Corners(rt);
        // Corners 0 and 2 lie on a diagonal, so their average is the midpoint: corners at (900,
        // 500) and (1020, 580) give (960, 540).
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    /// <summary>Left click at a screen point: press in one frame, release in the next.</summary>
    public void Click(Vector2 p)
    {
        Test.SetMousePosition(p.X, p.Y);
        Test.MouseButton(0, true);
        Test.Step();
        Test.MouseButton(0, false);
        Test.Step();
    }

    public void MoveMouse(Vector2 p)
    {
        Test.SetMousePosition(p.X, p.Y);
        Test.Step();
    }

    public UiDrawList Draw()
    {
        var list = new UiDrawList();
        Host.Ui.BuildDrawList(list);
        return list;
    }

    public void Dispose() => Test.Dispose();
}
