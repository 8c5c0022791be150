using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>
/// The resynchronisation button: clears what the builders added to three containers, then runs the
/// start-up again (probe, version check, downloads, file walk, user check and rebuild). Refused in open mode,
/// unless the start-up itself stalled before building anything: then it is that start-up that runs again.
/// </summary>
public sealed class ReloadDataSync : NodeScript, IClickHandler
{
    /// <summary>Positions in <see cref="Container"/>.</summary>
    private const int MenuColumn = 0, Catalogue = 1, PersonalTree = 2, Loader = 3, Home = 4;
    /// <summary>Authored children that each cleared container keeps: the menu column its first, the personal tree none.</summary>
    private static readonly (int Slot, int Kept)[] Cleared = [(MenuColumn, 1), (PersonalTree, 0)];

    /// <summary>[0], [2] the cleared containers; [1] carries the catalogue builder; [3] the loader; [4] carries the
    /// home screen builder, whose tiles go while the children the scene authors beside them stay.</summary>
    public List<UiNode> Container = new();
    public UiNode? rsyncDATAobj;
    public bool activeBT = true;

    public void OnClick(UiNode hit)
    {
        if (hit.Name != Node.Name || !activeBT) return;
        var loader = Container[Loader].Get<XmlDataLoader_VER>()!;
        if (loader.StartStalled)
        {
            loader.RetryStart();
            return;
        }
        if (Container[Catalogue].Get<XmlDataConstructMono>()!.IsOpenMode) return;
        DebugLog("ReSync");
        foreach (var (slot, kept) in Cleared) Container[slot].DestroyChildrenFrom(kept);
        Container[Home].Get<XmlDataConstructSPE>()!.RemoveTiles();
        loader.reloadDATA();
    }
}
