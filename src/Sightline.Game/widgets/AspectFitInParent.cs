using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Widgets;

/// <summary>
/// Keeps its rectangle the largest one of a given shape that fits inside its parent's, centred.
/// A row of fixed-shape items sized to the row's height (<see cref="ContentAutoFitLayout"/>) then
/// fits a tall window as well as a wide one.
/// </summary>
public sealed class AspectFitInParent : Behaviour
{
    /// <summary>Width over height of the rectangle.</summary>
    public float aspectRatio = 1f;

    private Vector2 _fittedTo = new(float.NaN);

    protected override void Start() => Fit();

    protected override void Update() => Fit();

    /// <summary>Fits the rectangle to the parent's current size (nothing when that size is unchanged).</summary>
    public void Fit()
    {
        RectTransform? rect = GetComponent<RectTransform>();
        RectTransform? parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (rect == null || parent == null || aspectRatio <= 0f) return;
        Vector2 room = parent.Rect.Size;
        if (room == _fittedTo) return;
        _fittedTo = room;
        float width = room.X, height = room.X / aspectRatio;
        if (height > room.Y)
        {
            height = room.Y;
            width = height * aspectRatio;
        }
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(MathF.Max(0f, width), MathF.Max(0f, height));
    }
}
