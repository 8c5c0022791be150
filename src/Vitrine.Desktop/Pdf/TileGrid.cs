namespace Vitrine.Desktop.Pdf;

/// <summary>One rectangle of a page rendered at one zoom: what a texture holds, and the key it is kept under.</summary>
/// <param name="Zoom">Pixels per PDF point.</param>
/// <param name="PageWidth">The whole page's width in pixels at this zoom.</param>
/// <param name="Rect">The tile's place inside the page, in pixels at this zoom.</param>
/// <remarks>
/// A class with its own equality: the dictionaries and sets keyed by tiles then run the framework's shared
/// code for reference types, which comes precompiled, where a struct key has all of theirs compiled on the
/// first document's first frames; and the equality compares its fields directly instead of through the
/// framework's generic comparers over them, which would be compiled then too.
/// </remarks>
public sealed record PageTile(int Page, float Zoom, int PageWidth, int PageHeight, PixelRect Rect)
{
    public bool Equals(PageTile? other) =>
        other is not null && Page == other.Page && Zoom.Equals(other.Zoom) && PageWidth == other.PageWidth
        && PageHeight == other.PageHeight && Rect == other.Rect;

    public override int GetHashCode() => (Page * 31 + Zoom.GetHashCode()) * 31 + Rect.GetHashCode();
}

/// <summary>How a page at a zoom is cut into tiles.</summary>
public static class TileGrid
{
    /// <summary>
    /// Well under the 4096-pixel texture limit, and large enough that a page at reading zoom is a
    /// single render. At high zoom the smaller pieces mean the viewport pulls in few unseen pixels.
    /// </summary>
    public const int MaxSide = 2048;

    public static (int Width, int Height) PagePixels(PageSize size, float zoom) =>
        (Math.Max(1, (int)Math.Round(size.Width * zoom)), Math.Max(1, (int)Math.Round(size.Height * zoom)));

    /// <summary>An even grid over the page, every tile at most <paramref name="maxSide"/> on a side, covering it exactly.</summary>
    public static IEnumerable<PixelRect> Split(int width, int height, int maxSide = MaxSide)
    {
        int columns = (width + maxSide - 1) / maxSide, rows = (height + maxSide - 1) / maxSide;
        for (int row = 0; row < rows; row++)
        {
            var (y, tileHeight) = Slice(height, rows, row);
            for (int column = 0; column < columns; column++)
            {
                var (x, tileWidth) = Slice(width, columns, column);
                yield return new PixelRect(x, y, tileWidth, tileHeight);
            }
        }
    }

    /// <summary>A loop rather than a query: this runs on a document's first page, where the framework's
    /// generic code over these structs would first have to be compiled.</summary>
    public static IEnumerable<PageTile> TilesOf(int page, PageSize size, float zoom)
    {
        var (width, height) = PagePixels(size, zoom);
        foreach (var rect in Split(width, height)) yield return new PageTile(page, zoom, width, height, rect);
    }

    private static (int Start, int Length) Slice(int total, int parts, int index)
    {
        int start = (int)((long)total * index / parts), end = (int)((long)total * (index + 1) / parts);
        return (start, end - start);
    }
}
