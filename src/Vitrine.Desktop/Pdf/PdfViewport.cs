using System.Diagnostics.CodeAnalysis;
using System.Drawing;
using System.Numerics;

namespace Vitrine.Desktop.Pdf;

/// <summary>
/// Where the reader is in a document: pages stacked vertically with gaps, a zoom in pixels per point,
/// a scroll position and the viewport's size. Document coordinates are pixels at the current zoom,
/// from the top-left corner of the stack.
/// </summary>
/// <remarks>
/// Plain loops rather than queries: this runs on a document's first frames, where the framework's generic
/// code over the tuples a query would go through (a page's pixels, a tile with its distance) would first
/// have to be compiled.
/// </remarks>
public sealed class PdfViewport
{
    public const float Gap = 16;
    public const float MinZoom = 0.1f, MaxZoom = 8f;

    private readonly IReadOnlyList<PageSize> pages;
    private float[] tops;
    private (int Width, int Height)[] pixels;
    private int? pinnedPage;

    public PdfViewport(IReadOnlyList<PageSize> pages)
    {
        this.pages = pages;
        SetZoom(1);
    }

    public float Zoom { get; private set; }
    public float ScrollX { get; private set; }
    public float ScrollY { get; private set; }
    public float Width { get; private set; }
    public float Height { get; private set; }
    public int PageCount => pages.Count;
    public float ContentWidth { get; private set; }
    public float ContentHeight { get; private set; }
    public float MaxScrollX => Math.Max(0, ContentWidth - Width);
    public float MaxScrollY => Math.Max(0, ContentHeight - Height);

    /// <summary>The page the reader is on, from 1. The reference line slides from the viewport's top
    /// (at the start) to its bottom (at the end), so the first and last pages are both reachable.</summary>
    public int CurrentPage => (pinnedPage ?? PageAt(ScrollY + Height * ScrollFraction())) + 1;

    public bool IsSized => Width > 0;

    /// <summary>Sets the viewport's size; the first real size fits the widest page to the width.</summary>
    public void Resize(float width, float height)
    {
        if (width < 1 || height < 1) return;
        bool first = !IsSized;
        (Width, Height) = (width, height);
        if (first) SetZoom((Width - 2 * Gap) / WidestPage());
        Clamp();
    }

    /// <summary>Positive pixels move towards the end of the document.</summary>
    public void ScrollBy(float pixels) => ScrollTo(ScrollX, ScrollY + pixels);

    /// <summary>Multiplies the zoom, keeping the point of the page under <paramref name="anchor"/> (viewport coordinates) in place.</summary>
    public void ZoomBy(float factor, Vector2 anchor)
    {
        if (!(factor > 0)) return;
        int page = PageAt(ScrollY + anchor.Y);
        var rect = PageRect(page);
        float pointX = (ScrollX + anchor.X - rect.X) / Zoom, pointY = (ScrollY + anchor.Y - rect.Y) / Zoom;
        SetZoom(Zoom * factor);
        var moved = PageRect(page);
        ScrollTo(moved.X + pointX * Zoom - anchor.X, moved.Y + pointY * Zoom - anchor.Y, keepPin: true);
    }

    public void NextPage() => GoToPage(CurrentPage); // CurrentPage counts from 1: it is the next page's index

    public void PreviousPage() => GoToPage(CurrentPage - 2);

    /// <summary>Brings the page (from 0) to the top of the viewport.</summary>
    public void GoToPage(int index)
    {
        index = Math.Clamp(index, 0, pages.Count - 1);
        ScrollTo(ScrollX, tops[index] - Gap);
        pinnedPage = index;
    }

    /// <summary>The page's rectangle in document coordinates, centred across the wider of content and viewport.</summary>
    public RectangleF PageRect(int index)
    {
        var (width, height) = pixels[index];
        return new RectangleF((Math.Max(ContentWidth, Width) - width) / 2, tops[index], width, height);
    }

    /// <summary>Where a tile, possibly rendered at another zoom, lies in document coordinates now.</summary>
    public RectangleF TileRect(PageTile tile)
    {
        var page = PageRect(tile.Page);
        float scaleX = page.Width / tile.PageWidth, scaleY = page.Height / tile.PageHeight;
        return new RectangleF(page.X + tile.Rect.X * scaleX, page.Y + tile.Rect.Y * scaleY, tile.Rect.Width * scaleX, tile.Rect.Height * scaleY);
    }

    /// <summary>How far the rectangle is from the visible area, 0 when they overlap.</summary>
    public float DistanceFromView(RectangleF rect)
    {
        float dx = Math.Max(0, Math.Max(ScrollX - rect.Right, rect.Left - (ScrollX + Width)));
        float dy = Math.Max(0, Math.Max(ScrollY - rect.Bottom, rect.Top - (ScrollY + Height)));
        return Math.Max(dx, dy);
    }

    /// <summary>The pages (from 0) that reach into the visible area widened by <paramref name="margin"/> above and below.</summary>
    public IEnumerable<int> PagesWithin(float margin)
    {
        float top = ScrollY - margin, bottom = ScrollY + Height + margin;
        for (int i = PageAt(Math.Max(0, top)); i < pages.Count && tops[i] <= bottom; i++)
            if (tops[i] + pixels[i].Height >= top) yield return i;
    }

    /// <summary>The current zoom's tiles within <paramref name="margin"/> of the visible area, nearest first,
    /// in the pages' and grid's order among those as near (every tile in view is at 0).</summary>
    public IReadOnlyList<PageTile> TilesWithin(float margin)
    {
        var near = new List<PageTile>();
        foreach (int page in PagesWithin(margin))
            foreach (var tile in TileGrid.TilesOf(page, pages[page], Zoom))
            {
                float distance = DistanceFromView(TileRect(tile));
                if (distance > margin) continue;
                int at = near.Count;
                while (at > 0 && DistanceFromView(TileRect(near[at - 1])) > distance) at--;
                near.Insert(at, tile);
            }
        return near;
    }

    private float WidestPage()
    {
        double widest = 0;
        for (int i = 0; i < pages.Count; i++) widest = Math.Max(widest, pages[i].Width);
        return (float)widest;
    }

    [MemberNotNull(nameof(pixels), nameof(tops))]
    private void SetZoom(float zoom)
    {
        Zoom = Math.Clamp(zoom, MinZoom, MaxZoom);
        pixels = new (int, int)[pages.Count];
        tops = new float[pages.Count];
        float y = Gap;
        int widest = 0;
        for (int i = 0; i < pages.Count; i++)
        {
            pixels[i] = TileGrid.PagePixels(pages[i], Zoom);
            tops[i] = y;
            y += pixels[i].Height + Gap;
            widest = Math.Max(widest, pixels[i].Width);
        }
        ContentHeight = y;
        ContentWidth = widest + 2 * Gap;
    }

    private void ScrollTo(float x, float y, bool keepPin = false)
    {
        (ScrollX, ScrollY) = (x, y);
        Clamp();
        if (!keepPin) pinnedPage = null;
    }

    private void Clamp()
    {
        ScrollX = Math.Clamp(ScrollX, 0, MaxScrollX);
        ScrollY = Math.Clamp(ScrollY, 0, MaxScrollY);
    }

    private float ScrollFraction() => MaxScrollY > 0 ? ScrollY / MaxScrollY : 0;

    /// <summary>The last page whose top is at or above <paramref name="y"/> (a gap belongs to the page above it);
    /// the first page above them all.</summary>
    private int PageAt(float y)
    {
        int low = 0, high = pages.Count - 1;
        while (low < high)
        {
            int middle = (low + high + 1) / 2;
            if (tops[middle] <= y) low = middle;
            else high = middle - 1;
        }
        return low;
    }
}
