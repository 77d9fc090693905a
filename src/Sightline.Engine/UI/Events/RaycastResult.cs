using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>One pointer target under a screen point.</summary>
public readonly struct RaycastResult
{
    public RaycastResult(GameObject? gameObject, Graphic? graphic, Vector2 screenPosition, int depth, int sortingOrder)
    {
        GameObject = gameObject;
        Graphic = graphic;
        ScreenPosition = screenPosition;
        Depth = depth;
        SortingOrder = sortingOrder;
    }

    /// <summary>The object hit (null when nothing was).</summary>
    public GameObject? GameObject { get; }
    public Graphic? Graphic { get; }

    /// <summary>The screen point tested (pixels, origin bottom-left).</summary>
    public Vector2 ScreenPosition { get; }

    /// <summary>Drawing position of the hit within this ray cast (higher is drawn later).</summary>
    public int Depth { get; }
    public int SortingOrder { get; }

    public bool IsValid => GameObject is not null && !GameObject.IsDestroyed;
}
