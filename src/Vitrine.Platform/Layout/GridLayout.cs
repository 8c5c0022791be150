namespace Vitrine.Platform.Layout;

/// <summary>
/// Children in rows of equal cells of <see cref="CellWidth"/> by <see cref="CellHeight"/>, left to right then
/// down. <see cref="Columns"/> 0 fits as many columns as the width holds (at least one).
/// </summary>
public sealed class GridLayout : LayoutPart
{
    private float cellWidth = 100, cellHeight = 100, spacing, padding;
    private int columns;

    public float CellWidth { get => cellWidth; set => Set(ref cellWidth, value); }
    public float CellHeight { get => cellHeight; set => Set(ref cellHeight, value); }
    public float Spacing { get => spacing; set => Set(ref spacing, value); }
    public float Padding { get => padding; set => Set(ref padding, value); }
    public int Columns { get => columns; set => Set(ref columns, Math.Max(0, value)); }

    /// <summary>How many columns fit in <paramref name="width"/>.</summary>
    public int ColumnsFor(float width)
    {
        if (columns > 0) return columns;
        float inner = width - 2 * padding + spacing;
        return Math.Max(1, (int)MathF.Floor(inner / (cellWidth + spacing)));
    }
}
