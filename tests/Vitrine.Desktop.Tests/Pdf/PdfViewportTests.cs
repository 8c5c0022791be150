/*
 * Checks the layout arithmetic of PdfViewport from page sizes alone, with no document, worker or
 * window. PageRect and PagesWithin count pages from 0, while CurrentPage counts from 1 as the
 * label shows it. Scroll offsets and page rectangles are in pixels at the current zoom.
 */
using System.Numerics;
using Vitrine.Desktop.Pdf;

namespace Vitrine.Desktop.Tests.Pdf;

public sealed class PdfViewportTests
{
    private static PdfViewport TwelvePages()
    {
        var view = new PdfViewport(Enumerable.Repeat(SamplePdf.A4, 12).ToList());
        view.Resize(800, 600);
        return view;
    }

    [Fact]
    public void The_first_size_fits_the_widest_page_and_a_later_one_keeps_the_zoom()
    {
        var view = new PdfViewport([SamplePdf.A5Landscape, SamplePdf.Letter]);
        view.Resize(0, 0); // not laid out yet
        view.Resize(1000, 700);

        // Letter, 612 points wide, beats the A5 landscape's 595.28 and sets the zoom; the empty
        // size before it does not count as the first one.
        Assert.Equal((1000 - 2 * PdfViewport.Gap) / 612, view.Zoom, 4);
        view.Resize(500, 700);
        Assert.Equal((1000 - 2 * PdfViewport.Gap) / 612, view.Zoom, 4);
    }

    [Fact]
    public void The_current_page_follows_the_scroll_from_first_to_last()
    {
        var view = TwelvePages();
        Assert.Equal(1, view.CurrentPage);

        // Index 2 is the third page; 10 pixels past its top makes it current.
        view.ScrollBy(view.PageRect(2).Y + 10);
        Assert.Equal(3, view.CurrentPage);
        Assert.Equal("Page 3 / 12", PdfTexts.PageLabel(view.CurrentPage, view.PageCount));

        view.ScrollBy(1e9f);
        Assert.Equal(view.MaxScrollY, view.ScrollY);
        Assert.Equal(12, view.CurrentPage);
    }

    [Fact]
    public void Page_steps_go_one_page_at_a_time_and_stop_at_both_ends()
    {
        var view = TwelvePages();
        var seen = new List<int>();
        for (int i = 0; i < 13; i++)
        {
            view.NextPage();
            seen.Add(view.CurrentPage);
        }
        // From page 1, eleven steps give 2 to 12, and the last two stay on 12.
        Assert.Equal([.. Enumerable.Range(2, 11), 12, 12], seen);

        for (int i = 0; i < 12; i++) view.PreviousPage();
        Assert.Equal(1, view.CurrentPage);
        Assert.Equal(0, view.ScrollY);
    }

    /// <summary>
    /// At factor 0.5 the fitted page shrinks to 400 minus one Gap in an 800-pixel viewport, so
    /// centring decides its X and only Y can be kept.
    /// </summary>
    [Theory]
    [InlineData(2f, 400, 300, true)]
    [InlineData(3f, 120, 580, true)]
    [InlineData(0.5f, 100, 550, false)] // a page narrower than the viewport is centred
    public void Zooming_keeps_the_point_under_the_anchor_in_place(float factor, float anchorX, float anchorY, bool keepsX)
    {
        var view = TwelvePages();
        view.ScrollBy(2500);
        var anchor = new Vector2(anchorX, anchorY);
        var before = PagePointUnder(view, anchor);

        view.ZoomBy(factor, anchor);

        var after = PagePointUnder(view, anchor);
        Assert.Equal(before.Page, after.Page);
        if (keepsX) Assert.Equal(before.Point.X, after.Point.X, 0.5f);
        Assert.Equal(before.Point.Y, after.Point.Y, 0.5f);
    }

    [Fact]
    public void Zoom_stays_within_its_limits()
    {
        var view = TwelvePages();
        view.ZoomBy(1000, Vector2.Zero);
        Assert.Equal(PdfViewport.MaxZoom, view.Zoom);
        view.ZoomBy(0.00001f, Vector2.Zero);
        Assert.Equal(PdfViewport.MinZoom, view.Zoom);
    }

    [Fact]
    public void Only_the_pages_in_reach_of_the_viewport_are_listed()
    {
        var view = TwelvePages();
        view.ScrollBy(view.PageRect(5).Y);

        // With page 5's top at the viewport's top, it alone shows; a margin of one viewport height
        // adds one neighbour on each side.
        Assert.Equal([5], view.PagesWithin(0));
        Assert.Equal([4, 5, 6], view.PagesWithin(view.Height));
    }

    /// <summary>The page under a viewport point and the point of it there, in PDF points.</summary>
    private static (int Page, Vector2 Point) PagePointUnder(PdfViewport view, Vector2 at)
    {
        // A point in the gap between two pages counts for the page above it.
        int page = Enumerable.Range(0, view.PageCount).Last(i => view.PageRect(i).Y <= view.ScrollY + at.Y);
        var rect = view.PageRect(page);
        return (page, new Vector2(view.ScrollX + at.X - rect.X, view.ScrollY + at.Y - rect.Y) / view.Zoom);
    }
}
