using PdfSharp.Fonts;

namespace Vitrine.Server.Demo;

/// <summary>Serves the embedded DejaVu Sans to PDFsharp for every family name, so no system font is needed.</summary>
internal sealed class PdfFonts : IFontResolver
{
    private const string Regular = "DejaVuSans";
    private const string Bold = "DejaVuSans-Bold";
    private static readonly Lock Gate = new();

    /// <summary>Installs the resolver once per process; PDFsharp keeps one for all documents.</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (GlobalFontSettings.FontResolver is not PdfFonts) GlobalFontSettings.FontResolver = new PdfFonts();
        }
    }

    public FontResolverInfo ResolveTypeface(string familyName, bool isBold, bool isItalic) =>
        new(isBold ? Bold : Regular, mustSimulateBold: false, mustSimulateItalic: isItalic);

    public byte[] GetFont(string faceName) =>
        EmbeddedResources.Read(faceName == Bold ? EmbeddedResources.BoldFont : EmbeddedResources.RegularFont);
}
