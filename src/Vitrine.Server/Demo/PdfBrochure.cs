/*
 * Builds a two-page A4 PDF in memory for one demo item and returns its bytes. Render puts the font
 * resolver in place, then has DrawPage make each page: a shared header, a body passed as a
 * delegate (DrawCover or DrawDetails) and a shared footer. Positions are in points from the top
 * left, and the bodies carry their vertical position downwards as they draw. The motif decides the
 * accent colour and the texts, the item gives the title, date and id.
 */
using System.Globalization;
using PdfSharp;
using PdfSharp.Drawing;
using PdfSharp.Drawing.Layout;
using PdfSharp.Pdf;

namespace Vitrine.Server.Demo;

/// <summary>A two-page A4 document for a PDF item: a cover with its picture, then figures and strong points.</summary>
internal sealed class PdfBrochure(DemoItem item, string branchPath, Motif motif, byte[] coverPicture)
{
    /// <summary>
    /// PdfFonts answers any family name with DejaVu Sans, so only the bold style changes the face
    /// drawn.
    /// </summary>
    private const string Family = "DejaVu Sans";
    private const double Margin = 50;
    private static readonly XColor Ink = XColor.FromArgb(0x22, 0x22, 0x22);

    private readonly MotifTexts texts = MotifTexts.For(motif);
    private readonly XColor accent = ToXColor(Illustration.Palette(motif).Dark);

    public byte[] Render()
    {
        // Must run before the first XFont is made, because PDFsharp asks the resolver for the
        // face.
        PdfFonts.Install();
        using var document = new PdfDocument();
        document.Info.Title = item.Title;
        document.Info.Author = DemoCatalogue.Company;
        document.Info.Subject = branchPath;
        DrawPage(document, 1, DrawCover);
        DrawPage(document, 2, DrawDetails);
        using var output = new MemoryStream();
        document.Save(output);
        return output.ToArray();
    }

    private void DrawPage(PdfDocument document, int number, Action<XGraphics, PdfPage> content)
    {
        var page = document.AddPage();
        // Set before any drawing, since header, body and footer place themselves by the page's
        // width or height.
        page.Size = PageSize.A4;
        using var graphics = XGraphics.FromPdfPage(page);
        DrawHeader(graphics, page);
        content(graphics, page);
        // The total of 2 is fixed text and must follow the number of DrawPage calls in Render.
        var footer = $"{DemoCatalogue.Company} – document de démonstration, contenu fictif – page {number} / 2";
        graphics.DrawString(footer, new XFont(Family, 8), new XSolidBrush(XColors.Gray),
            new XRect(Margin, page.Height.Point - 35, page.Width.Point - 2 * Margin, 12), XStringFormats.TopLeft);
    }

    private void DrawHeader(XGraphics graphics, PdfPage page)
    {
        graphics.DrawRectangle(new XSolidBrush(accent), 0, 0, page.Width.Point, 60);
        graphics.DrawString(DemoCatalogue.Company.ToUpperInvariant(), new XFont(Family, 18, XFontStyleEx.Bold), XBrushes.White,
            new XRect(Margin, 20, 200, 24), XStringFormats.TopLeft);
        graphics.DrawString(branchPath, new XFont(Family, 9), XBrushes.White,
            new XRect(Margin, 24, page.Width.Point - 2 * Margin, 20), XStringFormats.TopRight);
    }

    private void DrawCover(XGraphics graphics, PdfPage page)
    {
        var width = page.Width.Point - 2 * Margin;
        var formatter = new XTextFormatter(graphics);
        // The formatter wraps a long title within the 70-point box, which ends above the picture
        // at 170; DrawString on the graphics itself would keep it on one line.
        formatter.DrawString(item.Title, new XFont(Family, 24, XFontStyleEx.Bold), new XSolidBrush(Ink),
            new XRect(Margin, 90, width, 70), XStringFormats.TopLeft);
        using var picture = XImage.FromStream(new MemoryStream(coverPicture));
        // Stretched to 16:9 whatever the picture's own proportions. A4 is about 595 points wide,
        // so width is 495, the picture about 278 high, and the reference line starts near 468.
        graphics.DrawImage(picture, Margin, 170, width, width * 9 / 16);
        var below = 170 + width * 9 / 16 + 20;
        graphics.DrawString($"Publié le {item.Date} – référence DOC-{item.Id}", new XFont(Family, 10), new XSolidBrush(accent),
            new XRect(Margin, below, width, 14), XStringFormats.TopLeft);
        formatter.DrawString(texts.Introduction, new XFont(Family, 11), new XSolidBrush(Ink),
            new XRect(Margin, below + 30, width, 200), XStringFormats.TopLeft);
    }

    private void DrawDetails(XGraphics graphics, PdfPage page)
    {
        var width = page.Width.Point - 2 * Margin;
        var y = DrawHeading(graphics, "Caractéristiques principales", 90);
        // Seeding with the id repeats the same random sequence at each render, so an item's
        // figures do not vary by chance. The id must be a whole number, as ItemFactory makes it,
        // or int.Parse throws.
        var figures = texts.Figures(new Random(int.Parse(item.Id, CultureInfo.InvariantCulture)));
        var rowFont = new XFont(Family, 10);
        foreach (var (label, value, row) in figures.Select((figure, row) => (figure.Label, figure.Value, row)))
        {
            // Shades rows 0, 2, 4 and so on, before the text that goes on top. The band height
            // equals the step of y, so rows touch: the first at 122, the next at 144.
            if (row % 2 == 0) graphics.DrawRectangle(new XSolidBrush(XColor.FromArgb(0xf2, 0xf2, 0xf2)), Margin, y, width, 22);
            graphics.DrawString(label, rowFont, new XSolidBrush(Ink), new XRect(Margin + 8, y + 5, width / 2, 14), XStringFormats.TopLeft);
            graphics.DrawString(value, new XFont(Family, 10, XFontStyleEx.Bold), new XSolidBrush(Ink),
                new XRect(Margin + width / 2, y + 5, width / 2 - 8, 14), XStringFormats.TopRight);
            y += 22;
        }
        y = DrawHeading(graphics, "Points forts", y + 30);
        foreach (var point in texts.StrongPoints)
        {
            graphics.DrawString("• " + point, new XFont(Family, 11), new XSolidBrush(Ink), new XRect(Margin + 8, y, width, 16), XStringFormats.TopLeft);
            y += 20;
        }
    }

    private double DrawHeading(XGraphics graphics, string text, double y)
    {
        graphics.DrawString(text, new XFont(Family, 14, XFontStyleEx.Bold), new XSolidBrush(accent),
            new XRect(Margin, y, 400, 20), XStringFormats.TopLeft);
        // Gives the caller the top of the content: the 20-point heading box plus a gap of 12.
        return y + 32;
    }

    private static XColor ToXColor(Drawing.Colour colour) => XColor.FromArgb(colour.R, colour.G, colour.B);
}
