using System.Xml;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// The home screen builder: one tile per entry of "/dataACC.xml", each with its title, its picture and its
/// own copy of the entry, which its <see cref="OnClikBTAcc"/> shows in the detail panel.
/// </summary>
public sealed class XmlDataConstructSPE : NodeScript
{
    private const string HomeDocument = "/dataACC.xml";

    /// <summary>[0] the parent of the home tiles; [1] the home detail panel.</summary>
    public UiNode[] Container = [];
    /// <summary>[0] the home tile template.</summary>
    public UiTemplate[] GrdCat = [];
    private XmlTree XmlShema = Documents.Empty();
    private int? authoredChildren;

    /// <summary>The children of the tiles' parent that the scene authors (shortcuts, headings): they stay when the
    /// tiles are removed. Counted before the first tile is added.</summary>
    public int AuthoredChildren => authoredChildren ?? Container[0].ChildCount;

    /// <summary>Builds the home screen; a missing or broken home document builds nothing and the start-up goes on.</summary>
    public void StartAPP()
    {
        if (!XMLMenuOffline()) return;
        DebugLog("Lunch ACC");
    }

    public void Reload() => XMLMenuOffline();

    /// <summary>Removes the tiles of the earlier builds, before a rebuild.</summary>
    public void RemoveTiles() => Container[0].DestroyChildrenFrom(AuthoredChildren);

    public bool XMLMenuOffline()
    {
        if (XmlTree.TryLoad(Stage.Data.PathOf(HomeDocument)) is not { } home) return false;
        XmlShema = home;
        readData();
        return true;
    }

    /// <summary>Adds one tile per home entry after what the tiles' parent already holds.</summary>
    public void readData()
    {
        authoredChildren ??= Container[0].ChildCount;
        foreach (var entry in CategoryTreeBuilder.TopLevel(XmlShema)) AddTile(entry.First!);
    }

    private void AddTile(XmlNode entry)
    {
        var name = entry.Attr("name");
        var tile = Container[0].Clone(GrdCat[0]);
        tile.Get<ConfigData>()!.ParOBJ[0].SetText(name);
        tile.Get<B64ImgSV>()!.loadImage(entry.Attr("url"));
        var detail = tile.Get<OnClikBTAcc>()!;
        detail.objControl[0] = Container[1];
        // Copied when the tile is first clicked: most tiles of a long home screen never are.
        detail.XmlNds = XmlTree.Later(() => XmlTree.Of(entry));
        detail.NameBt = name;
        tile.Name = name;
    }
}
