/*
 * Composes the demo's JPEGs by painting in layers on a canvas, each fill covering what lies
 * beneath. Scene and Thumbnail both start with the motif's illustration, add an overlay and encode
 * the result. The overlay is a caption band, a document cover or a play mark, chosen by the
 * caption or the item's type. Wrap and Fit measure text with the one shared bold typeface so that
 * it suits the space given.
 */
using System.Numerics;
using Vitrine.Server.Demo.Drawing;

namespace Vitrine.Server.Demo;

/// <summary>The demo's JPEG pictures: photos, thumbnails and home pictures, captioned in DejaVu Sans.</summary>
internal static class Pictures
{
    public const int ThumbnailWidth = 205;
    public const int ThumbnailHeight = 150;

    /// <summary>
    /// Read and parsed on first use, then shared, so that its glyph cache serves later pictures
    /// too.
    /// </summary>
    private static readonly Lazy<Typeface> Bold = new(() => new Typeface(EmbeddedResources.Read(EmbeddedResources.BoldFont)));

    /// <summary>A scene of the branch, captioned unless <paramref name="caption"/> is null, as a JPEG.</summary>
    public static byte[] Scene(Motif motif, int variant, string? caption, int width, int height)
    {
        var canvas = new Canvas(width, height);
        Illustration.Draw(canvas, motif, variant);
        if (caption is not null) DrawCaption(canvas, caption);
        return canvas.Jpeg();
    }

    /// <summary>An item's thumbnail: a document cover, a video still with a play mark, or a small photo.</summary>
    public static byte[] Thumbnail(DemoItem item, Motif motif, int variant)
    {
        var canvas = new Canvas(ThumbnailWidth, ThumbnailHeight);
        Illustration.Draw(canvas, motif, variant);
        if (item.Type == "pdf") DrawCover(canvas, item.Title, motif);
        else if (item.Type == "video") DrawPlayMark(canvas);
        else DrawCaption(canvas, item.Title);
        return canvas.Jpeg();
    }

    private static void DrawCaption(Canvas canvas, string caption)
    {
        // At least 11 pixels, for legibility on small pictures: a thumbnail 150 high would give
        // 9.4, so it gets 11 and a band of 24.2.
        var size = Math.Max(11f, canvas.Height / 16f);
        var band = size * 2.2f;
        canvas.Fill(Shape.Rect(0, canvas.Height - band, canvas.Width, band), new Colour(0, 0, 0, 140));
        var text = Fit(caption, size, canvas.Width - size * 1.6f);
        // Text hangs from its baseline, so it is set 0.35 of the size below the band's middle to
        // look centred.
        Bold.Value.Draw(canvas, text, size * 0.8f, canvas.Height - band / 2 + size * 0.35f, size, Colour.White);
    }

    private static void DrawCover(Canvas canvas, string title, Motif motif)
    {
        float left = canvas.Width / 2f - 52, top = 10, width = 104, bottom = canvas.Height - 10;
        canvas.Fill(Shape.Rect(left, top, width, bottom - top), Colour.White);
        canvas.Fill(Shape.Rect(left, top, width, 18), Illustration.Palette(motif).Dark);
        var y = top + 32;
        foreach (var line in Wrap(title, 10f, width - 12).Take(5))
        {
            Bold.Value.Draw(canvas, line, left + 6, y, 10f, new Colour(0x22, 0x22, 0x22));
            y += 12;
        }
        // Grey rules stand for body text and fill what the title leaves. On a thumbnail, one title
        // line starts them at 58 and gives 11 rules; five lines start them at 106 and give 4.
        for (var rule = y + 4; rule < bottom - 8; rule += 7) canvas.Fill(Shape.Rect(left + 6, rule, width - 12, 2), new Colour(0xcc, 0xcc, 0xcc));
    }

    private static void DrawPlayMark(Canvas canvas)
    {
        var centre = new Vector2(canvas.Width / 2f, canvas.Height / 2f);
        canvas.Fill(Shape.Circle(centre, 28), new Colour(0, 0, 0, 150));
        // The tip reaches 15 to the right but the base only 9 to the left, which keeps the
        // triangle's centre of mass within a pixel of the disc's centre.
        canvas.Fill(Shape.Polygon(centre + new Vector2(-9, -14), centre + new Vector2(15, 0), centre + new Vector2(-9, 14)), Colour.White);
    }

    private static IEnumerable<string> Wrap(string text, float size, float width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            // An empty line takes its word even when too wide, so a long word is kept whole and
            // overruns the width.
            if (Bold.Value.Measure(candidate, size) <= width || line.Length == 0) line = candidate;
            else
            {
                yield return line;
                line = word;
            }
        }
        if (line.Length > 0) yield return line;
    }

    private static string Fit(string text, float size, float width)
    {
        // Otherwise characters go one by one until the text fits with its ellipsis, stopping at a
        // single character even if that is still too wide.
        if (Bold.Value.Measure(text, size) <= width) return text;
        while (text.Length > 1 && Bold.Value.Measure(text + "…", size) > width) text = text[..^1];
        return text.TrimEnd() + "…";
    }
}
