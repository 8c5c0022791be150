using Vitrine.Platform.Xml;

namespace Vitrine.Platform.Tests.Xml;

/// <summary>The one-walk records against the positional selections they stand for, on usual and odd documents.</summary>
public class XmlRecordTests
{
    public static TheoryData<string> Documents => new()
    {
        "<xml><meta><cat name='a'/><cat name='b'><cat_sub name='b1'/><data>x</data><cat_sub name='b2'/></cat></meta></xml>",
        // Two "meta": each gives its k-th category; the count adds both lists, so the last positions select nothing.
        "<xml><meta><cat name='a'><data>1</data></cat></meta><meta><cat name='b'><data>2</data><cat_sub name='s'/></cat><cat name='c'/></meta></xml>",
        // Comments, text, other elements and namespaced look-alikes are not records.
        "<xml><!-- c --><meta>t<other/><cat name='a'/><p:cat xmlns:p='urn:x' name='n'/><cat xmlns='urn:y' name='m'/><cat name='b'/></meta></xml>",
        "<root><meta><cat name='a'/></meta></root>",
        "<xml/>",
    };

    [Theory, MemberData(nameof(Documents))]
    public void Records_are_what_the_positional_selections_give(string text)
    {
        var tree = XmlTree.Parse(text);
        var tops = XmlRecord.Of(tree, "xml", "meta", "cat");

        Assert.Equal(tree.Count("/xml/meta/cat"), tops.Count);
        for (int k = 1; k <= tops.Count; k++)
        {
            var selection = "/xml/meta/cat[" + k + "]";
            Assert.Same(tree.SelectOne(selection), tops[k - 1].First);
            Assert.Equal(tree.SelectOne(selection)!.Attr("name"), tops[k - 1].Attr("name"));
            Assert.Equal(tree.SelectAll(selection + "/data"), tops[k - 1].Children("data"));
            var subs = tops[k - 1].Records("cat_sub");
            Assert.Equal(tree.Count(selection + "/cat_sub"), subs.Count);
            for (int i = 1; i <= subs.Count; i++)
                Assert.Same(tree.SelectOne(selection + "/cat_sub[" + i + "]"), subs[i - 1].First);
        }
    }
}
