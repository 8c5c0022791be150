using Vitrine.Platform.Nodes;
using static Vitrine.App.XmlDataConstructMono;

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
    public static CategoryTreeSetup For(XmlDataConstructMono catalogue) =>
        new(catalogue.GrdCat, catalogue.Container[ContainerSlot.MenuColumn],
            [catalogue.ForSwitchActive[SwitchSlot.CataloguePanel]], Panels(catalogue.ForSwitchActive, SwitchSlot.HiddenByMainTree));

    /// <summary>The personal tree: its clicks leave the viewers as they are.</summary>
    public static CategoryTreeSetup ForPersonal(XmlDataConstructMonoUser catalogue) =>
        new(catalogue.GrdCat, catalogue.Container[XmlDataConstructMonoUser.TreeColumn],
            [catalogue.ForSwitchActive[SwitchSlot.CataloguePanel]], Panels(catalogue.ForSwitchActive, SwitchSlot.HiddenByPersonalTree));

    private static UiNode[] Panels(UiNode[] table, int[] slots)
    {
        // A plain loop: a query over the slots would be compiled at a fresh process's first build.
        var panels = new UiNode[slots.Length];
        for (int i = 0; i < slots.Length; i++) panels[i] = table[slots[i]];
        return panels;
    }
}
