using System.Drawing;
using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Vitrine.Desktop.Pdf;

/// <summary>Draws the viewer: pages on a dark backdrop, their tiles, the page label and any status line.</summary>
internal static class PdfPainter
{
    private static readonly Color Backdrop = new(82, 86, 89, 255);
    private static readonly Color Shadow = new(0, 0, 0, 70);
    private static readonly Color LabelBackground = new(0, 0, 0, 170);
    private const float LabelPadding = 8;

    private static readonly Color Track = new(255, 255, 255, 60);
    private static readonly Color Fill = new(232, 119, 46, 255);
    /// <summary>
    /// BarGap is measured from the vertical middle of the bounds, where the status text is centred,
    /// so the bar sits below the text.
    /// </summary>
    private const float BarWidth = 260, BarHeight = 6, BarGap = 18;

    /// <summary>Inside a scissor on <paramref name="bounds"/>, which the caller sets.</summary>
    /// <param name="size">The text's size, of which the font may hold a larger rasterisation.</param>
    /// <param name="fraction">The download's progress, drawn as a bar under the status; null draws none.</param>
    public static void Draw(Rectangle bounds, Font font, float size, PdfViewport? view, TileCache<TileTexture>? tiles, string? status, double? fraction)
    {
        Raylib.DrawRectangleRec(bounds, Backdrop);
        if (view is { IsSized: true } && tiles is not null)
        {
            DrawPages(bounds, view);
            DrawTiles(bounds, view, tiles);
            DrawLabel(bounds, font, size, PdfTexts.PageLabel(view.CurrentPage, view.PageCount));
        }
        if (status is not null) DrawCentred(bounds, font, size, status);
        if (fraction is { } f) DrawBar(bounds, (float)f);
    }

    private static void DrawBar(Rectangle bounds, float fraction)
    {
        var track = new Rectangle(bounds.X + (bounds.Width - BarWidth) / 2, bounds.Y + bounds.Height / 2 + BarGap, BarWidth, BarHeight);
        Raylib.DrawRectangleRounded(track, 1, 6, Track);
        // The fill shares the track's left edge and height: a fraction of 0.5 makes it 130 of 260
        // pixels wide.
        Raylib.DrawRectangleRounded(track with { Width = BarWidth * fraction }, 1, 6, Fill);
    }

    /// <summary>White sheets first, so a page whose tiles are still coming shows as paper, not as a hole.</summary>
    private static void DrawPages(Rectangle bounds, PdfViewport view)
    {
        // A margin of 0 limits this to pages that reach into the visible area.
        foreach (int page in view.PagesWithin(0))
        {
            var sheet = OnScreen(bounds, view, view.PageRect(page));
            Raylib.DrawRectangleRec(new Rectangle(sheet.X + 3, sheet.Y + 3, sheet.Width, sheet.Height), Shadow);
            Raylib.DrawRectangleRec(sheet, Color.White);
        }
    }

    private static void DrawTiles(Rectangle bounds, PdfViewport view, TileCache<TileTexture> tiles)
    {
        foreach (var entry in tiles.InDrawingOrder(view))
        {
            var texture = entry.Value.Texture;
            var target = OnScreen(bounds, view, view.TileRect(entry.Key));
            var source = new Rectangle(0, 0, texture.Width, texture.Height);
            Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0, Color.White);
        }
    }

    private static void DrawLabel(Rectangle bounds, Font font, float fontSize, string label)
    {
        var size = Raylib.MeasureTextEx(font, label, fontSize, 0);
        var box = new Rectangle(bounds.X + (bounds.Width - size.X) / 2 - LabelPadding, bounds.Y + bounds.Height - size.Y - 3 * LabelPadding,
            size.X + 2 * LabelPadding, size.Y + LabelPadding);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, LabelBackground);
        Raylib.DrawTextEx(font, label, new Vector2(box.X + LabelPadding, box.Y + LabelPadding / 2), fontSize, 0, Color.White);
    }

    private static void DrawCentred(Rectangle bounds, Font font, float fontSize, string text)
    {
        var size = Raylib.MeasureTextEx(font, text, fontSize, 0);
        var at = new Vector2(bounds.X + (bounds.Width - size.X) / 2, bounds.Y + (bounds.Height - size.Y) / 2);
        Raylib.DrawTextEx(font, text, at, fontSize, 0, Color.RayWhite);
    }

    /// <summary>Edges are rounded, not sizes, so neighbouring tiles meet without a seam.</summary>
    private static Rectangle OnScreen(Rectangle bounds, PdfViewport view, RectangleF rect)
    {
        // Tiles spanning 0.4 to 100.8 and 100.8 to 201.2 become 0 to 101 and 101 to 201. Rounding
        // the widths to 100 instead would end the first at 100 and leave a one-pixel gap.
        float left = MathF.Round(bounds.X + rect.Left - view.ScrollX), top = MathF.Round(bounds.Y + rect.Top - view.ScrollY);
        float right = MathF.Round(bounds.X + rect.Right - view.ScrollX), bottom = MathF.Round(bounds.Y + rect.Bottom - view.ScrollY);
        return new Rectangle(left, top, right - left, bottom - top);
    }
}
