using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>What a tree walk knows about one rectangle: its placement and what it inherits from above.</summary>
internal struct UiNode
{
    /// <summary>Own space to UI world space (screen pixels, y up, for screen canvases; the 3D world otherwise).</summary>
    public Matrix4x4 World;

    /// <summary>The rectangle in own space.</summary>
    public Rect Rect;

    /// <summary>Product of the canvas-group alphas above (and on) this rectangle.</summary>
    public float Alpha;

    /// <summary>Clip in window pixels (origin top-left, y down).</summary>
    public Rect Clip;

    public bool WorldSpace;
    public bool BlocksRaycasts;
    public bool Interactable;

    /// <summary>Sorting order of the canvas being walked.</summary>
    public int SortingOrder;

    /// <summary>Folds in the canvas group on <paramref name="rt"/>, if any.</summary>
    public void ApplyGroup(RectTransform rt)
    {
        CanvasGroup? g = rt.Group;
        if (g is null) return;
        if (g.IgnoreParentGroups)
        {
            Alpha = g.Alpha;
            BlocksRaycasts = g.BlocksRaycasts;
            Interactable = g.Interactable;
        }
        else
        {
            Alpha *= g.Alpha;
            BlocksRaycasts &= g.BlocksRaycasts;
            Interactable &= g.Interactable;
        }
    }
}
