using System.Text;
using System.Xml;

namespace Vitrine.Platform.Web;

/// <summary>
/// A text answer's characters from its bytes: by the charset its Content-Type names, else by what the
/// body itself says (a byte-order mark, an XML declaration), else UTF-8. Servers that write their
/// documents in ISO-8859-1 or windows-1252 often say so in the declaration alone.
/// </summary>
internal static class BodyText
{
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    // The single-byte code pages (windows-1252 and the like) that legacy servers declare.
    static BodyText() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    /// <summary>A byte-order mark wins over both the charset and the declaration, as it does for an XML reader.</summary>
    public static string Decode(byte[] body, string? charset)
    {
        var encoding = Named(charset) ?? Declared(body) ?? Utf8;
        using var reader = new StreamReader(new MemoryStream(body, writable: false), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The charset's encoding; null when none is named or this runtime does not know it.</summary>
    private static Encoding? Named(string? charset)
    {
        if (string.IsNullOrWhiteSpace(charset)) return null;
        try { return Encoding.GetEncoding(charset.Trim().Trim('"')); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>
    /// The encoding an XML reader finds at the start of the body (mark, then declaration); null when the
    /// body does not start as XML or declares an encoding this runtime does not know.
    /// </summary>
    private static Encoding? Declared(byte[] body)
    {
        // Only the first node is read: the declaration, or the document element's start tag.
        using var reader = new XmlTextReader(new MemoryStream(body, writable: false))
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
        };
        try { return reader.Read() ? reader.Encoding : null; }
        catch (XmlException) { return null; }
    }
}
