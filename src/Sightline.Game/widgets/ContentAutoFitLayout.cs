using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Widgets;

/// <summary>
/// Sizes the items of a content area to the area: their height follows the content's height
/// (optionally keeping an aspect ratio) and, optionally, their width follows its width. It adjusts
/// on its first frame and again on any frame the content's size has changed since the last
/// adjustment. Sizes are set with the items' current anchors, so they are the items' real sizes.
/// </summary>
public sealed class ContentAutoFitLayout : Behaviour
{
    /// <summary>Smallest squared change of the content size that counts as a resize.</summary>
    public const float ResizeThresholdSquared = 1e-10f;

    /// <summary>Items to size; left empty, the content's direct children (in child order) when initialised.</summary>
    public RectTransform?[] targetItems = [];

    /// <summary>The content area: the own rectangle unless the scene set one.</summary>
    public RectTransform? contentRect;

    public bool followContentHeight = true;
    public bool followContentWidth;

    /// <summary>Width = height × ratio while the height follows the content.</summary>
    public bool maintainAspectRatio;

    /// <summary>Take the ratio from the first item's size; <see cref="customAspectRatio"/> otherwise.</summary>
    public bool useFirstItemAspectRatio = true;

    public float customAspectRatio = 1f;

    public float heightOffset;
    public float heightSubtract;
    public float widthOffset;
    public float widthSubtract;

    /// <summary>Subtract the padding of the content's vertical, horizontal and grid layouts.</summary>
    public bool considerPadding = true;

    public bool adjustOnStart = true;

    /// <summary>Adjust every frame. Cleared on the first frame, so only a later setting takes effect.</summary>
    public bool adjustOnUpdate;

    public bool adjustOnContentResize = true;

    /// <summary>Content size at the last adjustment (or initialisation).</summary>
    public Vector2 lastContentSize;

    /// <summary>Width / height ratio in use; 0 until one is known.</summary>
    public float targetAspectRatio;

    /// <summary><see cref="Initialize"/> found a content area.</summary>
    public bool isInitialized;

    protected override void Start()
    {
        Initialize();
        if (adjustOnStart) AdjustItems();
        adjustOnUpdate = false;
    }

    protected override void Update()
    {
        if (!isInitialized || contentRect == null) return;
        if (adjustOnUpdate
            || (adjustOnContentResize && Vector2.DistanceSquared(contentRect.Rect.Size, lastContentSize) >= ResizeThresholdSquared))
            AdjustItems();
    }

    /// <summary>Finds the content area and the items, takes the aspect ratio and notes the content size.</summary>
    public void Initialize()
    {
        if (contentRect == null) contentRect = GetComponent<RectTransform>();
        if (contentRect == null)
        {
            Host.Log.Warning("[ContentAutoFitLayout] 未找到Content的RectTransform");
            return;
        }

        if (targetItems is null || targetItems.Length == 0) targetItems = CollectChildren(contentRect);
        RecalculateAspectRatio();
        lastContentSize = contentRect.Rect.Size;
        isInitialized = true;
    }

    /// <summary>Takes the aspect ratio again (only while <see cref="maintainAspectRatio"/> is set).</summary>
    public void RecalculateAspectRatio()
    {
        if (!maintainAspectRatio) return;
        if (!useFirstItemAspectRatio)
        {
            targetAspectRatio = customAspectRatio;
            return;
        }
        if (targetItems is null || targetItems.Length == 0) return;
        RectTransform? first = targetItems[0];
        if (first == null) return;
        Rect r = first.Rect;
        // A first item of no height gives no ratio: the one in use stays.
        if (r.Height > 0f) targetAspectRatio = r.Width / r.Height;
    }

    /// <summary>Sizes every item to the content's current size (nothing before initialisation).</summary>
    public void AdjustItems()
    {
        if (!isInitialized || contentRect == null) return;
        Vector2 size = contentRect.Rect.Size;
        lastContentSize = size;
        if (considerPadding) size -= Padding(contentRect);

        RectTransform?[] items = targetItems;
        if (items is null) return;
        for (int i = 0; i < items.Length; i++)
        {
            RectTransform? item = items[i];
            if (item == null) continue;
            Rect own = item.Rect;
            float height = followContentHeight ? size.Y + heightOffset - heightSubtract : own.Height;
            float width;
            if (followContentHeight && maintainAspectRatio && targetAspectRatio > 0f) width = height * targetAspectRatio;
            else width = followContentWidth ? size.X + widthOffset - widthSubtract : own.Width;
            // A content smaller than its padding and offsets gives no item a negative size.
            item.SetSizeWithCurrentAnchors(RectAxis.Horizontal, MathF.Max(0f, width));
            item.SetSizeWithCurrentAnchors(RectAxis.Vertical, MathF.Max(0f, height));
        }
    }

    /// <summary>Replaces the ratio in use with <paramref name="ratio"/> and stops taking it from the first item.</summary>
    public void SetCustomAspectRatio(float ratio)
    {
        customAspectRatio = ratio;
        targetAspectRatio = ratio;
        useFirstItemAspectRatio = false;
    }

    /// <summary><see cref="Initialize"/>, then <see cref="AdjustItems"/>.</summary>
    public void ForceRefresh()
    {
        Initialize();
        AdjustItems();
    }

    private static RectTransform?[] CollectChildren(RectTransform content)
    {
        Transform t = content.Transform;
        var found = new List<RectTransform?>(t.ChildCount);
        for (int i = 0; i < t.ChildCount; i++)
        {
            RectTransform? child = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (child != null) found.Add(child);
        }
        return found.ToArray();
    }

    // Each layout present on the content counts, as each would inset its children.
    private static Vector2 Padding(RectTransform content)
    {
        Vector2 p = Vector2.Zero;
        Add(content.GetComponent<VerticalLayoutGroup>(), ref p);
        Add(content.GetComponent<HorizontalLayoutGroup>(), ref p);
        Add(content.GetComponent<GridLayoutGroup>(), ref p);
        return p;
    }

    private static void Add(LayoutGroup? layout, ref Vector2 p)
    {
        if (layout == null) return;
        p.X += layout.Padding.Horizontal;
        p.Y += layout.Padding.Vertical;
    }
}
