using System.Numerics;

namespace Engine.UI;

/// <summary>How a <see cref="GridLayout"/> decides its number of columns.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible = 0,

    /// <summary><see cref="GridLayout.ConstraintCount"/> columns.</summary>
    FixedColumnCount = 1,

    /// <summary><see cref="GridLayout.ConstraintCount"/> rows (the columns follow from the child count).</summary>
    FixedRowCount = 2,
}

/// <summary>Where a block of cells sits inside the padded rectangle of its grid.</summary>
public enum GridAlignment
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>Space kept free inside a rectangle, in reference pixels.</summary>
public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public static readonly UiPadding None = new(0f, 0f, 0f, 0f);

    public static UiPadding All(float pValue) => new(pValue, pValue, pValue, pValue);
}

/// <summary>
/// Lays out its active child elements in cells of one size, row by row from the upper-left corner, with spacing
/// and padding. Children are anchored to the grid's upper-left corner and sized to the cell. With
/// <see cref="FitContent"/> the grid resizes itself along the axis that grows (height for a column count, width for a
/// row count) to hold every row or column: a list that grows in a scroll view.
/// Layout happens in the canvas's layout pass and whenever <see cref="LayoutChildren"/> is called.
/// </summary>
public sealed class GridLayout : Component
{
    private Vector2 mCellSize = new(100f, 100f);
    private int mConstraintCount = 2;

    public Vector2 CellSize
    {
        get => mCellSize;
        set => Set(ref mCellSize, float.IsFinite(value.X) && float.IsFinite(value.Y) ? Vector2.Max(value, Vector2.Zero) : mCellSize);
    }

    public Vector2 Spacing
    {
        get => mSpacing;
        set => Set(ref mSpacing, value);
    }

    public UiPadding Padding
    {
        get => mPadding;
        set => Set(ref mPadding, value);
    }

    public GridConstraint Constraint
    {
        get => mConstraint;
        set => Set(ref mConstraint, value);
    }

    /// <summary>Columns (or rows) of a fixed constraint; at least 1.</summary>
    public int ConstraintCount
    {
        get => mConstraintCount;
        set => Set(ref mConstraintCount, Math.Max(1, value));
    }

    public GridAlignment ChildAlignment
    {
        get => mChildAlignment;
        set => Set(ref mChildAlignment, value);
    }

    /// <summary>Resize the grid to its content along the growing axis.</summary>
    public bool FitContent
    {
        get => mFitContent;
        set => Set(ref mFitContent, value);
    }

    private Vector2 mSpacing;
    private UiPadding mPadding = UiPadding.None;
    private GridConstraint mConstraint = GridConstraint.Flexible;
    private GridAlignment mChildAlignment = GridAlignment.UpperLeft;
    private bool mFitContent;

    // A setting changed: the canvas laying the grid out does so again (it keeps its layout while nothing changes).
    private void Set<T>(ref T pField, T pValue)
    {
        if (EqualityComparer<T>.Default.Equals(pField, pValue)) return;
        pField = pValue;
        mOwner?.NoteInterfaceChange();
    }

    /// <summary>Columns and rows of the last layout.</summary>
    public int Columns { get; private set; }
    public int Rows { get; private set; }

    /// <summary>Places the children now.</summary>
    public void LayoutChildren()
    {
        if (mOwner is null || !mOwner.Alive) return;
        var aRect = RectTransform.Of(Object);
        var aChildren = Object.ChildList;
        var aCount = 0;
        for (var i = 0; i < aChildren.Count; i++)
        {
            if (aChildren[i].ActiveSelf && aChildren[i].GetComponent<RectTransform>() is not null) aCount++;
        }

        var aStep = mCellSize + Spacing;
        var aPadding = Padding;
        int aColumns, aRows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                aColumns = mConstraintCount;
                aRows = Math.Max(1, (aCount + aColumns - 1) / aColumns);
                break;
            case GridConstraint.FixedRowCount:
                aRows = mConstraintCount;
                aColumns = Math.Max(1, (aCount + aRows - 1) / aRows);
                break;
            default:
                var aWidth = aRect.Size.X - aPadding.Left - aPadding.Right;
                aColumns = aStep.X > 0f ? Math.Max(1, (int)MathF.Floor((aWidth + Spacing.X + 0.001f) / aStep.X)) : 1;
                aRows = Math.Max(1, (aCount + aColumns - 1) / aColumns);
                break;
        }
        Columns = aColumns;
        Rows = aRows;
        var aUsedColumns = Math.Max(1, Math.Min(aColumns, aCount));
        var aUsedRows = Math.Max(1, (aCount + aColumns - 1) / aColumns);
        var aBlock = new Vector2(aUsedColumns * mCellSize.X + (aUsedColumns - 1) * Spacing.X,
            aUsedRows * mCellSize.Y + (aUsedRows - 1) * Spacing.Y);

        if (FitContent)
        {
            var aNeeded = new Vector2(aPadding.Left + aPadding.Right + aBlock.X, aPadding.Top + aPadding.Bottom + aBlock.Y);
            aRect.SetSizeWithCurrentAnchors(Constraint == GridConstraint.FixedRowCount ? 0 : 1,
                Constraint == GridConstraint.FixedRowCount ? aNeeded.X : aNeeded.Y);
        }

        var aSize = aRect.Size;
        var aInner = new Vector2(aSize.X - aPadding.Left - aPadding.Right, aSize.Y - aPadding.Top - aPadding.Bottom);
        var aColumn = (int)ChildAlignment % 3;
        var aRowAlign = (int)ChildAlignment / 3;
        var aOffsetX = aPadding.Left + (aInner.X - aBlock.X) * (aColumn * 0.5f);
        var aOffsetY = aPadding.Top + (aInner.Y - aBlock.Y) * (aRowAlign * 0.5f);

        var aIndex = 0;
        for (var i = 0; i < aChildren.Count; i++)
        {
            var aChild = aChildren[i];
            if (!aChild.ActiveSelf) continue;
            var aChildRect = aChild.GetComponent<RectTransform>();
            if (aChildRect is null) continue;
            var aCol = aIndex % aColumns;
            var aRow = aIndex / aColumns;
            aIndex++;
            var aPivot = aChildRect.Pivot;
            var aX = aOffsetX + aCol * aStep.X + aPivot.X * mCellSize.X;
            var aY = -(aOffsetY + aRow * aStep.Y + (1f - aPivot.Y) * mCellSize.Y);
            aChildRect.AnchorMin = new Vector2(0f, 1f);
            aChildRect.AnchorMax = new Vector2(0f, 1f);
            aChildRect.SizeDelta = mCellSize;
            aChildRect.AnchoredPosition = new Vector2(aX, aY);
        }
    }
}
