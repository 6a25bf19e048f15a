namespace Engine.UI;

/// <summary>
/// Places the children in a grid of equal cells, filling rows (or columns) from the start corner.
/// The number of columns is fixed, or follows from a fixed number of rows, or (flexible) is as many
/// as fit the width.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    public Corner startCorner = Corner.UpperLeft;
    /// <summary>The axis filled first: along rows (horizontal) or down columns.</summary>
    public Axis startAxis = Axis.Horizontal;
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public Constraint constraint = Constraint.Flexible;
    [Authored, TemplateName("constraintCount")] int constraintCountField = 2;

    /// <summary>The fixed number of columns or rows; at least 1.</summary>
    public int constraintCount
    {
        get => constraintCountField;
        set => constraintCountField = Math.Max(1, value);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = constraintCount;
                break;
            case Constraint.FixedRowCount:
                minColumns = preferredColumns = CeilDiv(count, constraintCount);
                break;
            default:
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        SetLayoutInputForAxis(
            padding.horizontal + (cellSize.x + spacing.x) * minColumns - spacing.x,
            padding.horizontal + (cellSize.x + spacing.x) * preferredColumns - spacing.x,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = rectChildren.Count;
        int rows = constraint switch
        {
            Constraint.FixedColumnCount => CeilDiv(count, constraintCount),
            Constraint.FixedRowCount => constraintCount,
            _ => CeilDiv(count, FittingCount(0)),
        };
        float height = padding.vertical + (cellSize.y + spacing.y) * rows - spacing.y;
        SetLayoutInputForAxis(height, height, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    void SetCells(int axis)
    {
        int count = rectChildren.Count;
        if (count == 0) return;
        int columns, rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                columns = constraintCount;
                rows = CeilDiv(count, columns);
                break;
            case Constraint.FixedRowCount:
                rows = constraintCount;
                columns = CeilDiv(count, rows);
                break;
            default:
                columns = FittingCount(0);
                rows = FittingCount(1);
                break;
        }
        // Cells run along the first-filled axis, then wrap; extra children run on past the far edge.
        bool rowsFirst = startAxis == Axis.Horizontal;
        int perLine = rowsFirst ? columns : rows;
        int lines = CeilDiv(count, perLine);
        int usedColumns = rowsFirst ? Math.Min(perLine, count) : lines;
        int usedRows = rowsFirst ? lines : Math.Min(perLine, count);

        var required = new Vector2(
            usedColumns * cellSize.x + (usedColumns - 1) * spacing.x,
            usedRows * cellSize.y + (usedRows - 1) * spacing.y);
        float start = GetStartOffset(axis, required[axis]);
        bool mirrorX = (int)startCorner % 2 == 1, mirrorY = (int)startCorner / 2 == 1;
        for (int i = 0; i < count; i++)
        {
            int column = rowsFirst ? i % perLine : i / perLine;
            int row = rowsFirst ? i / perLine : i % perLine;
            if (mirrorX) column = usedColumns - 1 - column;
            if (mirrorY) row = usedRows - 1 - row;
            int cell = axis == 0 ? column : row;
            SetChildAlongAxis(rectChildren[i], axis, start + (cellSize[axis] + spacing[axis]) * cell, cellSize[axis]);
        }
    }

    /// <summary>How many cells fit across the inner size along the axis; at least 1.</summary>
    int FittingCount(int axis)
    {
        float inner = rectTransform.rect.size[axis] - PaddingAlong(axis);
        float step = cellSize[axis] + spacing[axis];
        return step <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((inner + spacing[axis] + 0.001f) / step));
    }

    static int CeilDiv(int count, int per) => per <= 0 ? count : (count + per - 1) / per;
}
