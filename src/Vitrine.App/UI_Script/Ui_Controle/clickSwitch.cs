using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>
/// The general panel switch: shows one list of nodes and hides another when the hit node has the
/// configured name; on every click it can also close all branches, fill the item list and rebuild the menu.
/// </summary>
public sealed class clickSwitch : NodeScript, IClickHandler
{
    public UiNode[] REFActive = [];
    public UiNode[] REFDesactive = [];
    public string NameBTAction = "";
    public bool ReadDataDyn = true;
    public bool ReloadMenu;
    public bool closeAll;
    /// <summary>Leading children of the menu column that a rebuild keeps.</summary>
    public int homanySav = 1;

    public void OnClick(UiNode hit)
    {
        if (hit.Name == NameBTAction) Switch(spared: -1);
        if (closeAll && !ReloadMenu) CloseAll();
        if (ReadDataDyn) Node.Get<ConfigCat>()?.readDATA();
        if (ReloadMenu) MenuRebuild.Run(Stage, homanySav, main => main.Get<XmlDataConstructMono>()!.Reload());
    }

    /// <summary>Hides every shown sub-category node of every shown category node, with its arrow and highlight.</summary>
    public void CloseAll()
    {
        foreach (var category in FindAllWithTag(Tags.CategoryNode))
        {
            foreach (var child in category.Get<ConfigCat>()!.OpenCat)
            {
                if (!child.ActiveSelf) continue;
                child.Hide();
                OnClikBT.CloseArrow(category);
                category.Get<selectedBT>()?.unColorMenu();
            }
        }
    }

    /// <summary>Shows and hides without the name test, sparing the hidden node at <paramref name="exc"/> (none if out of range).</summary>
    public void manualCall(int exc) => Switch(exc);

    private void Switch(int spared)
    {
        foreach (var node in REFActive) node?.Show();
        for (int i = 0; i < REFDesactive.Length; i++)
            if (i != spared) REFDesactive[i]?.Hide();
    }
}
