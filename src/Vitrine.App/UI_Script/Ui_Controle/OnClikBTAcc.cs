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
    /// <summary>Position in <see cref="objControl"/>.</summary>
    public const int DetailPanel = 0;
    /// <summary>Positions in the detail panel's <see cref="libOBJ"/> parts.</summary>
    public const int DetailColumn = 0, DetailTitle = 1, DetailSubtitle = 2, DetailBody = 3, DetailPictures = 4, DetailShortcuts = 5;
    /// <summary>Positions in <see cref="MenuACC"/>.</summary>
    public const int PictureTemplate = 0, LineTemplate = 1, ShortcutTemplate = 2;

    /// <summary>Children of the detail column that the scene authors and that stay.</summary>
    private const int AuthoredColumnChildren = 3;
    /// <summary>A sub-entry's kind, its "type".</summary>
    private const string PictureKind = "1", LineKind = "2", ShortcutKind = "3";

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
        var panel = objControl[DetailPanel]!;
        var parts = panel.Get<libOBJ>()!.libOBJS;
        parts[DetailPictures].DestroyChildrenFrom(0);
        parts[DetailShortcuts].DestroyChildrenFrom(0);
        parts[DetailColumn].DestroyChildrenFrom(AuthoredColumnChildren);
        if (hit.Name != NameBt) return;
        panel.Show();
        var entry = XmlNds.SelectOne("/cat[1]")!;
        parts[DetailTitle].SetText(entry.Attr("name"));
        parts[DetailSubtitle].SetText(entry.Attr("str"));
        parts[DetailBody].SetText(entry.Attr("text"));
        panel.Get<B64ImgSV>()!.loadImage(entry.Attr("stb"));
        int n = XmlNds.Count("/cat[1]/cat_sub");
        for (int p = 1; p <= n; p++) AddEntry(XmlNds.SelectOne("/cat[1]/cat_sub[" + p + "]")!, parts);
        parts[DetailColumn].RebuildLayoutNow();
    }

    private void AddEntry(XmlNode entry, UiNode[] parts)
    {
        switch (entry.Attr("type"))
        {
            case PictureKind:
                var picture = Entry(parts[DetailPictures], MenuACC[PictureTemplate], entry, "accData",
                    entry.Attr("name"), entry.Attr("str"), entry.InnerMarkup, entry.Attr("url"));
                picture.Get<ConfigData>()!.ParOBJ[ConfigData.SubtitleText].SetText(entry.Attr("str"));
                picture.Get<B64ImgSV>()!.loadImage(entry.Attr("url"));
                break;
            case LineKind:
                Entry(parts[DetailColumn], MenuACC[LineTemplate], entry, "accData2", entry.Attr("name"), entry.Attr("str"), entry.InnerMarkup);
                break;
            case ShortcutKind:
                Entry(parts[DetailShortcuts], MenuACC[ShortcutTemplate], entry, "accData3", entry.Attr("stb"));
                break;
        }
    }

    /// <summary>A clone named and titled after the entry, whose opening gets the kind and the texts, in the
    /// order of <see cref="OnClikDATA.data_Advise"/>.</summary>
    private static UiNode Entry(UiNode parent, UiTemplate template, XmlNode entry, string kind, params string[] advise)
    {
        var node = parent.Clone(template);
        node.Name = entry.Attr("name");
        node.Get<ConfigData>()!.ParOBJ[ConfigData.TitleText].SetText(entry.Attr("name"));
        var opening = node.Get<OnClikDATA>()!;
        opening.TypeData = kind;
        opening.data_Advise = [.. advise];
        return node;
    }
}
