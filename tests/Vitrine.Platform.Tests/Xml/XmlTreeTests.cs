/*
 * Covers parsing, querying and loading XML through XmlTree and its node helpers. Queries run on
 * small documents held in strings, and one of them takes the platform's own DOM as its reference.
 * Refusals are checked in both styles: Parse throws, while TryParse and TryLoad return null. Only
 * the loading test touches the disk, in a temporary folder it deletes.
 */
using System.Text;
using System.Xml;
using Vitrine.Platform.Xml;

namespace Vitrine.Platform.Tests.Xml;

public class XmlTreeTests
{
    /// <summary>
    /// The first category has a data element on each side of its sub-category, so direct children,
    /// descendants and document order give different answers.
    /// </summary>
    private const string Catalogue =
        "<xml><meta>" +
        "<cat name=\"Chauffage\" auth=\"1\"><data url=\"a.pdf\">A</data>" +
        "<cat_sub name=\"Bois\"><data url=\"b.pdf\">B</data></cat_sub><data url=\"c.pdf\">C</data></cat>" +
        "<cat name=\"Eau\" auth=\"\"></cat>" +
        "</meta></xml>";

    [Fact]
    public void Selects_records_by_count_and_position()
    {
        var tree = XmlTree.Parse(Catalogue);

        var count = tree.Count("/xml/meta/cat");
        // XPath positions start at 1, hence the range from 1 to count.
        var names = Enumerable.Range(1, count).Select(k => tree.SelectOne("/xml/meta/cat[" + k + "]")!.Attr("name"));

        Assert.Equal(["Chauffage", "Eau"], names);
        // Only direct children match, so B, which sits inside the sub-category, is left out.
        Assert.Equal(["A", "C"], tree.SelectAll("/xml/meta/cat[1]/data").Select(d => d.InnerText));
        Assert.Equal("B", tree.SelectOne("/xml/meta/cat[1]/cat_sub[1]/data[1]")!.InnerText);
        // A position past the last match gives null, and a path that matches nothing gives an
        // empty list.
        Assert.Null(tree.SelectOne("/xml/meta/cat[3]"));
        // A path without a leading slash starts at the root element, so "xml" is not repeated.
        Assert.Equal("Eau", tree.SelectOne("meta/cat[2]")!.Attr("name"));
        Assert.Empty(tree.SelectAll("/xml/meta/usr"));
    }

    [Fact]
    public void Lists_elements_of_a_name_in_document_order_with_their_parents()
    {
        var items = XmlTree.Parse(Catalogue).ElementsNamed("data");

        Assert.Equal(["A:cat", "B:cat_sub", "C:cat"], items.Select(d => d.InnerText + ":" + d.ParentNode!.Name));
    }

    [Theory]
    [InlineData("data")]
    [InlineData("q:data")]
    [InlineData("b")]
    [InlineData("none")]
    public void Lists_the_elements_the_dom_lists_by_tag_name_whatever_their_nesting(string name)
    {
        var tree = XmlTree.Parse(
            "<?pi x?><data id='0' xmlns:q='urn:q'><!--c--><a><b><data id='1'><data id='2'/></data></b></a>" +
            "<q:data id='3'/><a/><b>t<data id='4'/></b><data id='5'><b/></data></data><!--end-->", keepWhitespace: true);

        // The DOM's own listing is the reference. For "data" it gives ids 0, 1, 2, 4 and 5: the
        // root is included, nested matches follow their parent, and q:data is a different name.
        Assert.Equal(tree.Document.GetElementsByTagName(name).Cast<XmlElement>().Select(e => e.OuterXml), tree.ElementsNamed(name).Select(e => e.OuterXml));
    }

    [Fact]
    public void Reads_attributes_text_and_inner_markup()
    {
        var entry = XmlTree.Parse("<cat_sub type=\"2\">Texte <b>gras</b> &amp; fin</cat_sub>").Root;

        Assert.Equal("2", entry.Attr("type"));
        // A missing attribute reads as an empty string, not null. So does any attribute asked of a
        // text node, which is what the first child is on the next line.
        Assert.Equal("", entry.Attr("stb"));
        Assert.Equal("", entry.FirstChild!.Attr("type"));
        Assert.Equal("Texte gras & fin", entry.InnerText);
        Assert.Equal("Texte <b>gras</b> &amp; fin", entry.InnerMarkup);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Not Found")]
    [InlineData("<xml>")]
    [InlineData("<xml></data>")]
    [InlineData("<xml></xml><xml></xml>")]
    [InlineData("<!DOCTYPE xml [<!ENTITY e \"v\">]><xml>&e;</xml>")]
    public void Refuses_text_that_is_not_one_plain_document(string text)
    {
        // The last case is well formed but has a DOCTYPE with an entity, and is refused like the
        // broken ones.
        Assert.Throws<XmlException>(() => XmlTree.Parse(text));
        Assert.Null(XmlTree.TryParse(text));
    }

    [Fact]
    public void A_stored_copy_keeps_a_declaration_but_says_utf8()
    {
        Assert.Equal("<?xml version=\"1.0\" encoding=\"UTF-8\"?><xml />",
            XmlTree.Parse("<?xml version=\"1.0\" encoding=\"ISO-8859-1\"?><xml/>").StoredMarkup);
        // A declaration that names no encoding does not gain one.
        Assert.Equal("<?xml version=\"1.0\"?><xml />", XmlTree.Parse("<?xml version=\"1.0\"?><xml/>").StoredMarkup);
    }

    [Fact]
    public void Loads_a_file_by_path_with_its_encoding_and_whitespace_choice()
    {
        var folder = Directory.CreateTempSubdirectory();
        try
        {
            // '#' and '%' would change the name if the path were read as a URI.
            var path = Path.Join(folder.FullName, "ver #1%20.xml");
            // Written with a byte order mark, which must not end up in the loaded markup.
            File.WriteAllText(path, "<xml>\n  <v>é€’</v>\n</xml>", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

            Assert.Equal("<xml><v>é€’</v></xml>", XmlTree.Load(path).Markup);
            Assert.Equal("<xml>\n  <v>é€’</v>\n</xml>", XmlTree.Load(path, keepWhitespace: true).Markup);
            Assert.Equal("<xml><v>é€’</v></xml>", XmlTree.TryLoad(path)!.Markup);

            // An absent file and a malformed one are both reported through the out value, without
            // an exception.
            Assert.Null(XmlTree.TryLoad(Path.Join(folder.FullName, "absent.xml"), out var missing));
            Assert.NotNull(missing);
            File.WriteAllText(path, "<xml>");
            Assert.Null(XmlTree.TryLoad(path, out var broken));
            Assert.NotNull(broken);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
