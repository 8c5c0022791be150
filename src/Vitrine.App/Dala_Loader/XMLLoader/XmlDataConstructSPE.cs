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

    /// <summary>Positions in <see cref="Container"/>.</summary>
    public const int HomeGrid = 0, HomeDetail = 1;
    /// <summary>Position in <see cref="GrdCat"/>.</summary>
    public const int HomeTile = 0;

    /// <summary>[0] the parent of the home tiles; [1] the home detail panel.</summary>
    public UiNode[] Container = [];
    /// <summary>[0] the home tile template.</summary>
    public UiTemplate[] GrdCat = [];
    private XmlTree XmlShema = Documents.Empty();
    private int? authoredChildren;

    /// <summary>The children of the tiles' parent that the scene authors (shortcuts, headings): they stay when the
    /// tiles are removed. Counted before the first tile is added.</summary>
    public int AuthoredChildren => authoredChildren ?? Container[HomeGrid].ChildCount;

    /// <summary>Builds the home screen; a missing or broken home document builds nothing and the start-up goes on.</summary>
    public void StartAPP()
    {
        if (!XMLMenuOffline()) return;
        DebugLog("Lunch ACC");
    }

    public void Reload() => XMLMenuOffline();

    /// <summary>Removes the tiles of the earlier builds, before a rebuild.</summary>
    public void RemoveTiles() => Container[HomeGrid].DestroyChildrenFrom(AuthoredChildren);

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
        authoredChildren ??= Container[HomeGrid].ChildCount;
        foreach (var entry in CategoryTreeBuilder.TopLevel(XmlShema)) AddTile(entry.First!);
    }

    private void AddTile(XmlNode entry)
    {
        var name = entry.Attr("name");
        var tile = Container[HomeGrid].Clone(GrdCat[HomeTile]);
        tile.Get<ConfigData>()!.ParOBJ[ConfigData.TitleText].SetText(name);
        tile.Get<B64ImgSV>()!.loadImage(entry.Attr("url"));
        var detail = tile.Get<OnClikBTAcc>()!;
        detail.objControl[OnClikBTAcc.DetailPanel] = Container[HomeDetail];
        // Copied when the tile is first clicked: most tiles of a long home screen never are.
        detail.XmlNds = XmlTree.Later(() => XmlTree.Of(entry));
        detail.NameBt = name;
        tile.Name = name;
    }
}
