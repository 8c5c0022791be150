using System.Xml;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// A home tile's click: empties the detail panel's three groups of entries, then, when the tile itself was
/// touched, shows the panel with the entry's texts, its picture and its sub-entries: picture entries, list
/// lines (after the column's authored children) and shortcuts, in document order.
/// </summary>
public sealed class OnClikBTAcc : NodeScript, IClickHandler
{
    /// <summary>Children of the detail column that the scene authors and that stay.</summary>
    private const int AuthoredColumnChildren = 3;

    /// <summary>The tile's title: the name the hit node must have.</summary>
    public string NameBt = "";
    public string[] NameOfAll = [];
    /// <summary>[0] the home detail panel (a <see cref="libOBJ"/> and an image loader).</summary>
    public UiNode?[] objControl = new UiNode?[1];
    /// <summary>The tile's home entry, as the document element.</summary>
    public XmlTree XmlNds = Documents.Empty();
    /// <summary>[0] picture entry, [1] list line, [2] shortcut.</summary>
    public UiTemplate[] MenuACC = [];

    public void OnClick(UiNode hit)
    {
        DebugLog(Node.Name);
        var panel = objControl[0]!;
        var parts = panel.Get<libOBJ>()!.libOBJS;
        parts[4].DestroyChildrenFrom(0);
        parts[5].DestroyChildrenFrom(0);
        parts[0].DestroyChildrenFrom(AuthoredColumnChildren);
        if (hit.Name != NameBt) return;
        panel.Show();
        var entry = XmlNds.SelectOne("/cat[1]")!;
        parts[1].SetText(entry.Attr("name"));
        parts[2].SetText(entry.Attr("str"));
        parts[3].SetText(entry.Attr("text"));
        panel.Get<B64ImgSV>()!.loadImage(entry.Attr("stb"));
        int n = XmlNds.Count("/cat[1]/cat_sub");
        for (int p = 1; p <= n; p++) AddEntry(XmlNds.SelectOne("/cat[1]/cat_sub[" + p + "]")!, parts);
        parts[0].RebuildLayoutNow();
    }

    private void AddEntry(XmlNode entry, UiNode[] parts)
    {
        switch (entry.Attr("type"))
        {
            case "1":
                var picture = Entry(parts[4], MenuACC[0], entry, "accData", entry.Attr("name"), entry.Attr("str"), entry.InnerMarkup, entry.Attr("url"));
                picture.Get<ConfigData>()!.ParOBJ[1].SetText(entry.Attr("str"));
                picture.Get<B64ImgSV>()!.loadImage(entry.Attr("url"));
                break;
            case "2": Entry(parts[0], MenuACC[1], entry, "accData2", entry.Attr("name"), entry.Attr("str"), entry.InnerMarkup); break;
            case "3": Entry(parts[5], MenuACC[2], entry, "accData3", entry.Attr("stb")); break;
        }
    }

    /// <summary>A clone named and titled after the entry, whose opening gets the kind and the texts.</summary>
    private static UiNode Entry(UiNode parent, UiTemplate template, XmlNode entry, string kind, params string[] advise)
    {
        var node = parent.Clone(template);
        node.Name = entry.Attr("name");
        node.Get<ConfigData>()!.ParOBJ[0].SetText(entry.Attr("name"));
        var opening = node.Get<OnClikDATA>()!;
        opening.TypeData = kind;
        opening.data_Advise = [.. advise];
        return node;
    }
}
