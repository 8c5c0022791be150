using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>
/// What a category tree is built from and wired to: the main catalogue's and the personal catalogue's
/// trees differ only in these.
/// </summary>
/// <param name="Active">Shown by a click on any category node of the tree.</param>
/// <param name="Inactive">Hidden by it.</param>
internal sealed record CategoryTreeSetup(
    UiTemplate[] Templates,
    UiNode Container,
    UiNode[] Active,
    UiNode[] Inactive)
{
    /// <summary>The main tree: its clicks hide nine panels, the viewers included.</summary>
    public static CategoryTreeSetup For(XmlDataConstructMono catalogue)
    {
        var panels = catalogue.ForSwitchActive;
        return new CategoryTreeSetup(catalogue.GrdCat, catalogue.Container[0],
            [panels[2]], [panels[0], panels[1], panels[3], panels[4], panels[5], panels[6], panels[7], panels[8], panels[9]]);
    }
}
