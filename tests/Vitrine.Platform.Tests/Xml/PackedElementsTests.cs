/*
 * Compares packed XML elements with the nodes they were packed from. Both tests parse the same
 * document and pack the root's children; one then checks every element's content, the other a
 * selection by position.
 */
using System.Xml;
using Vitrine.Platform.Xml;

namespace Vitrine.Platform.Tests.Xml;

/// <summary>Packed elements read back as their nodes did, whatever their shape, side by side in one list.</summary>
public class PackedElementsTests
{
    /// <summary>
    /// Mixes empty elements, escapes, CDATA, comments, nested markup and namespaces. The children
    /// of the root must all be elements, since the tests cast each one to XmlElement.
    /// </summary>
    private const string Document =
        "<r xmlns:q='urn:q'>" +
        "<data type='pdf' id='1' name='n'>Vis &amp; écrous</data>" +
        "<data id='2'/>" +
        "<data id='3'></data>" +
        "<data t='a&quot;b&#9;c&#10;d' x='&lt;&gt;'>r&#13;n « é » 😀</data>" +
        "<data name='m' type='video'>A <b>B</b></data>" +
        "<data><![CDATA[x<y]]></data>" +
        "<data>a<!--c-->b</data>" +
        "<data xmlns='urn:x' id='4'>t</data>" +
        "<data q:a='1'>t</data>" +
        "<q:data id='5'>t</q:data>" +
        "<data xml:space='preserve'>  </data>" +
        "<data type='pdf' id='6' name='o'>Écrous</data>" +
        "<other id='7'>u</other>" +
        "</r>";

    [Fact]
    public void Each_element_gives_the_attributes_text_and_markup_of_its_node()
    {
        var elements = XmlTree.Parse(Document).Root.ChildNodes.Cast<XmlElement>().ToList();

        var packed = PackedElements.Of(elements);

        Assert.Equal(elements.Count, packed.Count);
        for (int i = 0; i < elements.Count; i++)
        {
            // The expected values come from the live node, so position i in the packed list must
            // be the i-th element. The name "absent" covers an attribute the element lacks.
            var (node, item) = (elements[i], packed[i]);
            Assert.Equal(node.OuterMarkup, item.OuterMarkup);
            Assert.Equal(node.InnerText, item.InnerText);
            foreach (var name in node.Attributes.Cast<XmlAttribute>().Select(a => a.Name).Append("absent"))
                Assert.Equal(node.Attr(name), item.Attr(name));
        }
    }

    [Fact]
    public void A_selection_lists_the_elements_at_its_positions_in_its_order()
    {
        var packed = PackedElements.Of(XmlTree.Parse(Document).Root.ChildNodes.Cast<XmlElement>().ToList());

        // Positions count from 0: 11 is the element with id 6 and 0 the one with id 1. A repeated
        // position is listed twice.
        Assert.Equal(["6", "1", "6"], packed.Select([11, 0, 11]).Select(item => item.Attr("id")));
        Assert.Empty(packed.Select([]));
    }
}
