using System.Globalization;
using System.Text;
using Vitrine.Desktop.Pdf;

namespace Vitrine.Desktop.Tests.Pdf;

/// <summary>
/// Writes small PDF files by hand: standard Helvetica with WinAnsi encoding (French text included),
/// on each page a red square at a known place, a title and lines of text. Dense pages add a field of
/// stroked vector shapes, as heavy as a technical drawing.
/// </summary>
public static class SamplePdf
{
    public static readonly PageSize A4 = new(595.28, 841.89);
    public static readonly PageSize Letter = new(612, 792);
    public static readonly PageSize A5Landscape = new(595.28, 419.53);

    /// <summary>The red square's place, in points from the page's top-left corner.</summary>
    public const double SquareLeft = 36, SquareTop = 36, SquareSide = 100;

    public static byte[] Create(IReadOnlyList<PageSize> pages, bool dense = false) =>
        Create(pages, (i, size) => PageContent(i + 1, pages.Count, size, dense));

    /// <summary>A4 pages that show only their text, one line per "\n".</summary>
    public static byte[] WithTexts(params string[] pages) =>
        Create([.. pages.Select(_ => A4)], (i, size) => string.Concat(pages[i].Split('\n').Select((line, n) =>
            $"BT /F1 12 Tf 36 {N(size.Height - 60 - n * 16)} Td ({Text(line)}) Tj ET\n")));

    private static byte[] Create(IReadOnlyList<PageSize> pages, Func<int, PageSize, string> contentOf)
    {
        var objects = new List<string>
        {
            "<< /Type /Catalog /Pages 2 0 R >>",
            $"<< /Type /Pages /Count {pages.Count} /Kids [{string.Join(" ", pages.Select((_, i) => $"{4 + 2 * i} 0 R"))}] >>",
            "<< /Type /Font /Subtype /Type1 /BaseFont /Helvetica /Encoding /WinAnsiEncoding >>",
        };
        for (int i = 0; i < pages.Count; i++)
        {
            var size = pages[i];
            var content = contentOf(i, size);
            objects.Add($"<< /Type /Page /Parent 2 0 R /MediaBox [0 0 {N(size.Width)} {N(size.Height)}] " +
                        $"/Resources << /Font << /F1 3 0 R >> >> /Contents {5 + 2 * i} 0 R >>");
            objects.Add($"<< /Length {content.Length} >>\nstream\n{content}\nendstream");
        }
        return Assemble(objects);
    }

    public static byte[] Create(int pageCount, PageSize size, bool dense = false) => Create(Enumerable.Repeat(size, pageCount).ToList(), dense);

    private static string PageContent(int number, int count, PageSize size, bool dense)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"1 0 0 rg {N(SquareLeft)} {N(size.Height - SquareTop - SquareSide)} {N(SquareSide)} {N(SquareSide)} re f\n");
        s.Append(CultureInfo.InvariantCulture, $"0 g BT /F1 20 Tf 160 {N(size.Height - 70)} Td ({Text($"Page {number} / {count} — Chaudière à condensation")}) Tj ET\n");
        int lines = dense ? 70 : 12;
        for (int line = 0; line < lines && size.Height - 180 - line * 11 > 30; line++)
            s.Append(CultureInfo.InvariantCulture, $"BT /F1 9 Tf 36 {N(size.Height - 180 - line * 11)} Td ({Text($"Ligne {line + 1} : équipement, rendement élevé, coût réduit de 12 € ; œuvre à l’étude…")}) Tj ET\n");
        if (dense) AppendDrawing(s, size);
        return s.ToString();
    }

    /// <summary>A grid of small stroked polygons and curves over the page's lower half.</summary>
    private static void AppendDrawing(StringBuilder s, PageSize size)
    {
        s.Append("0 0 0.6 RG 0.3 w\n");
        for (double y = 40; y < size.Height / 2; y += 8)
            for (double x = 40; x < size.Width - 40; x += 8)
                s.Append(CultureInfo.InvariantCulture, $"{N(x)} {N(y)} m {N(x + 6)} {N(y + 2)} l {N(x + 3)} {N(y + 6)} {N(x + 1)} {N(y + 4)} {N(x)} {N(y)} c S\n");
    }

    /// <summary>A PDF string literal in WinAnsi: escapes for the delimiters, octal for bytes above ASCII.</summary>
    private static string Text(string value)
    {
        var s = new StringBuilder();
        foreach (byte b in WinAnsi(value))
        {
            if (b is (byte)'(' or (byte)')' or (byte)'\\') s.Append('\\').Append((char)b);
            else if (b > 126) s.Append('\\').Append(Convert.ToString(b, 8));
            else s.Append((char)b);
        }
        return s.ToString();
    }

    /// <summary>Latin-1 maps as is; the few other characters French text needs have their own codes.</summary>
    private static IEnumerable<byte> WinAnsi(string value) => value.Select(c => c switch
    {
        '€' => (byte)0x80,
        '…' => (byte)0x85,
        '’' => (byte)0x92,
        '—' => (byte)0x97,
        'œ' => (byte)0x9C,
        _ when c <= 0xFF => (byte)c,
        _ => (byte)'?',
    });

    private static byte[] Assemble(List<string> objects)
    {
        var body = new StringBuilder("%PDF-1.4\n");
        var offsets = new List<int>();
        for (int i = 0; i < objects.Count; i++)
        {
            offsets.Add(body.Length);
            body.Append(CultureInfo.InvariantCulture, $"{i + 1} 0 obj\n{objects[i]}\nendobj\n");
        }
        int xref = body.Length;
        body.Append(CultureInfo.InvariantCulture, $"xref\n0 {objects.Count + 1}\n0000000000 65535 f \n");
        foreach (int offset in offsets) body.Append(CultureInfo.InvariantCulture, $"{offset:D10} 00000 n \n");
        body.Append(CultureInfo.InvariantCulture, $"trailer\n<< /Size {objects.Count + 1} /Root 1 0 R >>\nstartxref\n{xref}\n%%EOF\n");
        return Encoding.ASCII.GetBytes(body.ToString());
    }

    private static string N(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
