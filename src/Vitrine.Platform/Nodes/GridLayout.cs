using System.Numerics;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// Children in rows of equal cells of <see cref="CellWidth"/> by <see cref="CellHeight"/>, left to right then
/// down. <see cref="Columns"/> 0 fits as many columns as the width holds (at least one).
/// </summary>
public sealed partial class GridLayout : LayoutPart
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

    /// <summary>The far corner of <paramref name="count"/> cells in <paramref name="width"/>: the padding before them counted, not after.</summary>
    public Vector2 FarCorner(int count, float width)
    {
        if (count == 0) return Vector2.Zero;
        int perRow = ColumnsFor(width), rows = (count + perRow - 1) / perRow;
        return new Vector2(padding + Math.Min(count, perRow) * (cellWidth + spacing) - spacing, padding + rows * (cellHeight + spacing) - spacing);
    }

    /// <summary>How many cells start above <paramref name="y"/> (whole rows), in <paramref name="width"/>.</summary>
    public int CellsAbove(float y, float width)
    {
        float rows = MathF.Ceiling((y - padding) / (cellHeight + spacing));
        return rows <= 0 ? 0 : (int)Math.Min(int.MaxValue / 2, rows * ColumnsFor(width));
    }

    /// <summary>How many cells end above <paramref name="y"/> (whole rows), in <paramref name="width"/>.</summary>
    public int CellsEndingAbove(float y, float width)
    {
        float rows = MathF.Floor((y - padding + spacing) / (cellHeight + spacing));
        return rows <= 0 ? 0 : (int)Math.Min(int.MaxValue / 2, rows * ColumnsFor(width));
    }
}
