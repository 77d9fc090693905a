/*
 * Sizes and places children in a single line, with one algorithm serving both rows and columns.
 * For each axis, the bottom-up pass combines the children's sizes into this group's totals, and
 * the top-down pass compares those totals with the actual rectangle to divide the room. Both
 * passes read children through the same size helper, so what is reported matches what is handed
 * out. The child list is refreshed only in the width calculation, which therefore has to come
 * first.
 */
namespace Sightline.Engine.UI;

/// <summary>
/// Children in a row or column, <see cref="Spacing"/> apart. Along the main axis each child gets
/// its minimum size, growing toward its preferred size as room allows, then shares the surplus by
/// flexible size (with nothing flexible, the row is placed by <see cref="LayoutGroup.ChildAlignment"/>).
/// Across, a child fills the group when flexible, else takes its preferred size, aligned.
/// "Control" flags let the group set children's sizes (from their layout sizes); without them a
/// child keeps its own size and is only moved. "Force expand" counts each child as at least 1 flexible.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth = true, _controlHeight = true;
    private bool _expandWidth = true, _expandHeight = true;
    private bool _scaleWidth, _scaleHeight;

    public float Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public bool ChildControlWidth { get => _controlWidth; set { _controlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => _controlHeight; set { _controlHeight = value; SetDirty(); } }
    public bool ChildForceExpandWidth { get => _expandWidth; set { _expandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => _expandHeight; set { _expandHeight = value; SetDirty(); } }

    /// <summary>Use the children's transform scale when adding up their sizes.</summary>
    public bool ChildScaleWidth { get => _scaleWidth; set { _scaleWidth = value; SetDirty(); } }
    public bool ChildScaleHeight { get => _scaleHeight; set { _scaleHeight = value; SetDirty(); } }

    protected abstract bool IsVertical { get; }

    private bool Control(int axis) => axis == 0 ? _controlWidth : _controlHeight;
    private bool Expand(int axis) => axis == 0 ? _expandWidth : _expandHeight;

    /// <summary>
    /// Yields 1 unless scaling is switched on for the axis, so callers can multiply by it without
    /// checking.
    /// </summary>
    private float Scale(RectTransform child, int axis)
    {
        if (!(axis == 0 ? _scaleWidth : _scaleHeight)) return 1f;
        System.Numerics.Vector3 s = child.Transform.LocalScale;
        return axis == 0 ? s.X : s.Y;
    }

    private void GetChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!Control(axis))
        {
            // An uncontrolled child reports its own size as both minimum and preferred, so
            // interpolating between them leaves it unchanged.
            min = RectTransform.Get(child.SizeDelta, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot grows while the child keeps its size
        // and is aligned inside the slot.
        if (Expand(axis)) flexible = MathF.Max(flexible, 1f);
    }

    internal override void CalculateLayoutInput(RectTransform rt, int axis)
    {
        if (axis == 0) CollectChildren(rt);
        float padding = PaddingOn(axis);
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        // True when the axis runs across the line: height for a row, width for a column.
        bool alongOther = IsVertical ^ (axis == 1);
        List<RectTransform> children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform child = children[i];
            GetChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float scale = Scale(child, axis);
            min *= scale;
            preferred *= scale;
            flexible *= scale;
            if (alongOther)
            {
                // Across the line the largest child decides: minimums of 80 and 120 with padding
                // 20 give 140.
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOther && children.Count > 0)
        {
            // The loop added a spacing after every child, but there is none after the last.
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetTotals(axis, totalMin, totalPreferred, totalFlexible);
    }

    internal override void SetLayout(RectTransform rt, int axis)
    {
        float size = RectTransform.Get(rt.Rect.Size, axis);
        bool control = Control(axis);
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = IsVertical ^ (axis == 1);
        List<RectTransform> children = RectChildren;
        if (alongOther)
        {
            float inner = size - PaddingOn(axis);
            for (int i = 0; i < children.Count; i++)
            {
                RectTransform child = children[i];
                GetChildSizes(child, axis, out float min, out float preferred, out float flexible);
                float scale = Scale(child, axis);
                // Fills the inner space if flexible, otherwise stops at preferred, and never goes
                // below the minimum: with inner 200, minimum 50 and preferred 120 the result is
                // 200 or 120; with inner 40 it is 50, which overflows.
                float required = Mathf.Clamp(inner, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(rt, axis, required * scale);
                if (control) SetChildAlongAxis(child, axis, start, required, scale);
                else
                {
                    // Aligns the unresized child in its slot: a slot of 200, a child of 120 and
                    // middle alignment shift it by 40.
                    float offsetInCell = (required - RectTransform.Get(child.SizeDelta, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell * scale, null, scale);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float itemFlexibleMultiplier = 0f;
        // Both values include padding, so this is the room left once every child has its preferred
        // size.
        float surplus = size - GetTotalPreferred(axis);
        if (surplus > 0f)
        {
            // Padding comes off the total because GetStartOffset adds it again. With flexible
            // children the surplus is shared instead: 90 over a total of 3 gives 30 per unit.
            if (GetTotalFlexible(axis) == 0f) pos = GetStartOffset(rt, axis, GetTotalPreferred(axis) - PaddingOn(axis));
            else itemFlexibleMultiplier = surplus / GetTotalFlexible(axis);
        }
        float minMaxLerp = 0f;
        // The check avoids dividing by zero. A total minimum of 100, preferred 300 and size 200
        // give 0.5, so each child sits halfway between its two sizes; below the minimum the factor
        // stays 0 and children overflow.
        if (GetTotalMin(axis) != GetTotalPreferred(axis))
            minMaxLerp = Mathf.Clamp01((size - GetTotalMin(axis)) / (GetTotalPreferred(axis) - GetTotalMin(axis)));
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform child = children[i];
            GetChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float scale = Scale(child, axis);
            // This size is unscaled; scale is applied on placement and when advancing, which
            // matches the scaled totals.
            float childSize = Mathf.Lerp(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize, scale);
            else
            {
                float offsetInCell = (childSize - RectTransform.Get(child.SizeDelta, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell * scale, null, scale);
            }
            // Advances by the slot, not the child's own size, so uncontrolled children keep their
            // shares of the line.
            pos += childSize * scale + _spacing;
        }
    }
}
