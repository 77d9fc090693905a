/*
 * Arranges children as equal cells over the rebuild's width and height passes. The width pass
 * gathers the children, reports widths from a column count and gives each child its cell size. The
 * height pass derives rows, using the width already settled when nothing fixes the count, then
 * places children on both axes. Placement waits until then because the column and row counts can
 * depend on both dimensions of the rectangle.
 */
using System.Numerics;

namespace Sightline.Engine.UI;

/// <summary>
/// Children as equal cells of <see cref="CellSize"/>, <see cref="Spacing"/> apart, filled from
/// <see cref="StartCorner"/> along <see cref="StartAxis"/>; the block of used cells is aligned by
/// <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private GridCorner _startCorner;
    private GridAxis _startAxis;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public GridCorner StartCorner { get => _startCorner; set { _startCorner = value; SetDirty(); } }
    public GridAxis StartAxis { get => _startAxis; set { _startAxis = value; SetDirty(); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; SetDirty(); } }
    /// <summary>
    /// Held at 1 or more because the count serves as a divisor for rows and columns.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }

    internal override void CalculateLayoutInput(RectTransform rt, int axis)
    {
        int count = RectChildren.Count;
        if (axis == 0)
        {
            CollectChildren(rt);
            // Collecting has just replaced the list, so the count read above is out of date.
            count = RectChildren.Count;
            int minColumns, preferredColumns;
            if (_constraint == GridConstraint.FixedColumnCount) minColumns = preferredColumns = _constraintCount;
            else if (_constraint == GridConstraint.FixedRowCount) minColumns = preferredColumns = CeilDiv(count, _constraintCount);
            else
            {
                // Unconstrained, one column is the minimum and a near-square block is preferred: 5
                // children give ceil(2.24) = 3 columns.
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
            }
            // Every column brings a spacing and the last one is taken off: three cells of 100 with
            // spacing 10 and no padding need 110 * 3 - 10 = 320.
            SetTotals(0,
                Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
                Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
                -1f);
            return;
        }
        int minRows;
        if (_constraint == GridConstraint.FixedColumnCount) minRows = CeilDiv(count, _constraintCount);
        else if (_constraint == GridConstraint.FixedRowCount) minRows = _constraintCount;
        else
        {
            float width = rt.Rect.Width;
            // The added spacing makes up for the gap missing after the last column, and 0.001
            // keeps an exact fit from rounding down: width 320, cells of 100 and spacing 10 give
            // 330.001 / 110, so 3 columns.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            minRows = CeilDiv(count, cellCountX);
        }
        float minSpace = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetTotals(1, minSpace, minSpace, -1f);
    }

    /// <summary>
    /// Rounds up: 5 children in rows of 2 give (5 + 2 - 1) / 2 = 3 rows.
    /// </summary>
    private static int CeilDiv(int a, int b) => b <= 0 ? a : (a + b - 1) / b;

    internal override void SetLayout(RectTransform rt, int axis)
    {
        List<RectTransform> children = RectChildren;
        if (axis == 0)
        {
            // Sizes first, so that children laying out their own content see their final width.
            foreach (RectTransform c in children)
            {
                // Position is passed back unchanged; only anchors and size are set until the
                // height pass.
                c.SetDrivenAxis(0, 0f, 0f, RectTransform.Get(c.AnchoredPosition, 0), _cellSize.X);
                c.SetDrivenAxis(1, 1f, 1f, RectTransform.Get(c.AnchoredPosition, 1), _cellSize.Y);
            }
            return;
        }
        int count = children.Count;
        if (count == 0) return;
        Rect rect = rt.Rect;
        float width = rect.Width, height = rect.Height;
        int cellCountX = 1, cellCountY = 1;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            if (count > cellCountX) cellCountY = CeilDiv(count, cellCountX);
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            if (count > cellCountY) cellCountX = CeilDiv(count, cellCountY);
        }
        else
        {
            cellCountX = _cellSize.X + _spacing.X <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellCountY = _cellSize.Y + _spacing.Y <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }
        // An odd corner value mirrors the columns; a value of 2 or 3 mirrors the rows.
        int cornerX = (int)_startCorner % 2, cornerY = (int)_startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (_startAxis == GridAxis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Limits the block to used cells so that alignment ignores empty ones: 3 children
            // where 5 columns fit make a block 3 wide.
            actualX = Math.Clamp(cellCountX, 1, count);
            actualY = Math.Clamp(cellCountY, 1, CeilDiv(count, cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, count);
            actualX = Math.Clamp(cellCountX, 1, CeilDiv(count, cellsPerMainAxis));
        }
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        float startX = GetStartOffset(rt, 0, required.X), startY = GetStartOffset(rt, 1, required.Y);
        for (int i = 0; i < count; i++)
        {
            int posX, posY;
            // With 3 cells per row, index 5 lands in column 2 of row 1.
            if (_startAxis == GridAxis.Horizontal) { posX = i % cellsPerMainAxis; posY = i / cellsPerMainAxis; }
            else { posX = i / cellsPerMainAxis; posY = i % cellsPerMainAxis; }
            // In a block 3 wide, column 0 becomes column 2.
            if (cornerX == 1) posX = actualX - 1 - posX;
            if (cornerY == 1) posY = actualY - 1 - posY;
            SetChildAlongAxis(children[i], 0, startX + (_cellSize.X + _spacing.X) * posX, _cellSize.X);
            SetChildAlongAxis(children[i], 1, startY + (_cellSize.Y + _spacing.Y) * posY, _cellSize.Y);
        }
    }
}
