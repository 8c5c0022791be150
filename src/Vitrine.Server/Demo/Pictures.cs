using SkiaSharp;

namespace Vitrine.Server.Demo;

/// <summary>The demo's JPEG pictures: photos, thumbnails and home pictures, captioned in DejaVu Sans.</summary>
internal static class Pictures
{
    public const int ThumbnailWidth = 205;
    public const int ThumbnailHeight = 150;

    private static readonly Lazy<SKTypeface> Bold = new(() => SKTypeface.FromStream(EmbeddedResources.Open(EmbeddedResources.BoldFont)));

    /// <summary>A captioned scene of the branch, as a JPEG.</summary>
    public static byte[] Scene(Motif motif, int variant, string caption, int width, int height) =>
        Render(width, height, (canvas, area) =>
        {
            Illustration.Draw(canvas, area, motif, variant);
            DrawCaption(canvas, area, caption);
        });

    /// <summary>An item's thumbnail: a document cover, a video still with a play mark, or a small photo.</summary>
    public static byte[] Thumbnail(DemoItem item, Motif motif, int variant) =>
        Render(ThumbnailWidth, ThumbnailHeight, (canvas, area) =>
        {
            Illustration.Draw(canvas, area, motif, variant);
            if (item.Type == "pdf") DrawCover(canvas, area, item.Title, motif);
            else if (item.Type == "video") DrawPlayMark(canvas, area);
            else DrawCaption(canvas, area, item.Title);
        });

    private static byte[] Render(int width, int height, Action<SKCanvas, SKRect> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        draw(surface.Canvas, SKRect.Create(width, height));
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 85);
        return data.ToArray();
    }

    private static void DrawCaption(SKCanvas canvas, SKRect area, string caption)
    {
        using var font = new SKFont(Bold.Value, Math.Max(11f, area.Height / 16f));
        var band = SKRect.Create(area.Left, area.Bottom - font.Size * 2.2f, area.Width, font.Size * 2.2f);
        using var shade = new SKPaint { Color = new SKColor(0, 0, 0, 140) };
        canvas.DrawRect(band, shade);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        var text = Fit(caption, font, area.Width - font.Size * 1.6f);
        canvas.DrawText(text, band.Left + font.Size * 0.8f, band.MidY + font.Size * 0.35f, SKTextAlign.Left, font, ink);
    }

    private static void DrawCover(SKCanvas canvas, SKRect area, string title, Motif motif)
    {
        var page = SKRect.Create(area.MidX - 52, area.Top + 10, 104, area.Height - 20);
        using var paper = new SKPaint { Color = SKColors.White, IsAntialias = true };
        canvas.DrawRect(page, paper);
        using var header = new SKPaint { Color = Illustration.Palette(motif).Dark };
        canvas.DrawRect(SKRect.Create(page.Left, page.Top, page.Width, 18), header);
        using var font = new SKFont(Bold.Value, 9.5f);
        using var ink = new SKPaint { Color = new SKColor(0x22, 0x22, 0x22), IsAntialias = true };
        var y = page.Top + 32;
        foreach (var line in Wrap(title, font, page.Width - 12).Take(5))
        {
            canvas.DrawText(line, page.Left + 6, y, SKTextAlign.Left, font, ink);
            y += 12;
        }
        using var rule = new SKPaint { Color = new SKColor(0xcc, 0xcc, 0xcc) };
        for (var line = y + 4; line < page.Bottom - 8; line += 7) canvas.DrawRect(SKRect.Create(page.Left + 6, line, page.Width - 12, 2), rule);
    }

    private static void DrawPlayMark(SKCanvas canvas, SKRect area)
    {
        using var disc = new SKPaint { Color = new SKColor(0, 0, 0, 150), IsAntialias = true };
        canvas.DrawCircle(area.MidX, area.MidY, 28, disc);
        using var outline = new SKPathBuilder();
        outline.AddPoly([new(area.MidX - 9, area.MidY - 14), new(area.MidX + 15, area.MidY), new(area.MidX - 9, area.MidY + 14)], true);
        using var triangle = outline.Detach();
        using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
        canvas.DrawPath(triangle, white);
    }

    private static IEnumerable<string> Wrap(string text, SKFont font, float width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (font.MeasureText(candidate) <= width || line.Length == 0) line = candidate;
            else
            {
                yield return line;
                line = word;
            }
        }
        if (line.Length > 0) yield return line;
    }

    private static string Fit(string text, SKFont font, float width)
    {
        if (font.MeasureText(text) <= width) return text;
        while (text.Length > 1 && font.MeasureText(text + "…") > width) text = text[..^1];
        return text.TrimEnd() + "…";
    }
}
