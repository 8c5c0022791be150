/*
 * Serves documents in various byte forms, lets a first start download them, and compares what
 * lands in the data folder with the expected single-line text. ServedDocuments supplies the cases
 * as a label, the served bytes and the stored text, and Utf8 turns text into bytes on both sides.
 * The app must be idle before the files are read, since the downloads run during the start.
 */
using System.Text;
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Xml;

namespace Vitrine.App.Tests.Startup;

/// <summary>
/// What the first start stores of the server's documents: the parsed document written again on one
/// line, then "\n", in UTF-8 without byte-order mark; and what a bad answer leaves in place.
/// </summary>
public class StoredDocumentTests
{
    /// <summary>
    /// Carries accents in an attribute and in text, plus an escaped "&amp;amp;", so a wrong
    /// decoding or a lost escape changes the stored bytes.
    /// </summary>
    private const string Item = "<data type=\"pdf\" date=\"2024\" url=\"f.pdf\" stb=\"f.jpg\" id=\"1\" name=\"Été\">Été &amp; hiver</data>";

    /// <summary>
    /// In the ISO-8859-1 case the served bytes are really UTF-8, where "É" takes two bytes, C3 89.
    /// Obeying the declaration would turn it into two characters; the expected text keeps one and
    /// declares UTF-8 instead. The last case puts the three bytes of a byte-order mark in front,
    /// and they must not reach the file.
    /// </summary>
    public static TheoryData<string, byte[], string> ServedDocuments => new()
    {
        {
            "indented over many lines",
            Utf8("<xml>\n  <meta>\n    <cat name=\"A\" auth=\"\">\n      " + Item + "\n    </cat>\n  </meta>\n</xml>\n"),
            "<xml><meta><cat name=\"A\" auth=\"\">" + Item + "</cat></meta></xml>\n"
        },
        {
            "with a declaration",
            Utf8("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<xml>\n<meta></meta>\n</xml>"),
            "<?xml version=\"1.0\" encoding=\"utf-8\"?><xml><meta></meta></xml>\n"
        },
        {
            "declaring another encoding than the stored file's",
            Utf8("<?xml version=\"1.0\" encoding=\"ISO-8859-1\"?><xml><meta><cat name=\"Été\" auth=\"\"></cat></meta></xml>"),
            "<?xml version=\"1.0\" encoding=\"UTF-8\"?><xml><meta><cat name=\"Été\" auth=\"\"></cat></meta></xml>\n"
        },
        {
            "with a byte-order mark",
            [0xEF, 0xBB, 0xBF, .. Utf8("<xml><meta></meta></xml>")],
            "<xml><meta></meta></xml>\n"
        },
    };

    [Theory]
    [MemberData(nameof(ServedDocuments))]
    public void A_served_document_is_stored_on_one_line_in_utf8_from_its_compressed_answer(string served, byte[] body, string stored)
    {
        using var content = ServerContent.Standard("v1").DocumentBytes("data.xml", body);
        using var app = AppRun.Launch(content);
        app.RunUntilIdle();

        // Exactly one answer, compressed with Brotli, so the stored text proves that it was
        // decompressed before being parsed.
        Assert.Equal([(200, "br")], app.Gate.AnswersTo("/xml/data.xml"));
        // Bytes are compared rather than strings, because a byte-order mark or another encoding
        // could vanish when the file is read as text.
        Assert.True(Utf8(stored).SequenceEqual(app.StoredBytes("/data.xml")), served);
        // It reads back as the document it was: the declaration says how.
        Assert.Equal(XmlTree.Parse(stored).Markup, XmlTree.Load(app.Data.PathOf("/data.xml")).Markup);
    }

    [Fact]
    public void Every_first_download_is_stored_before_the_version_check_reads_it()
    {
        using var content = ServerContent.Standard("v1");
        using var app = AppRun.Launch(content);
        app.RunUntilIdle();

        // The expected values go through Docs.Stored because the files hold the rewritten form of
        // the documents, not the bytes served.
        Assert.Equal(Docs.Stored(Docs.Version("v1")), app.StoredText("/ver.xml"));
        Assert.Equal(Docs.Stored(Docs.Catalogue), app.StoredText("/data.xml"));
        Assert.Equal(Docs.Stored(Docs.Home), app.StoredText("/dataACC.xml"));
        Assert.Equal(Docs.Stored(Docs.Users), app.StoredText("/dataUSR.xml"));
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
