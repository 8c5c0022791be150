using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>A panel switch for signed-in mode only: shows, hides, sets a title and can rebuild the menu.</summary>
public sealed class clickSwitchMono : NodeScript, IClickHandler
{
    public UiNode[] REFActive = [];
    public UiNode[] REFDesactive = [];
    public TextLabel? champTEXT;
    public string TEXT = "";
    public string NameBTAction = "";
    public bool ReloadMenu;
    /// <summary>Rebuild the personal catalogue instead of the main one.</summary>
    public bool forUser;
    public int homanySav = 1;
    public XmlDataConstructMono? Valid;

    public void OnClick(UiNode hit)
    {
        if (Valid is null || Valid.IsOpenMode) return;
        if (hit.Name == NameBTAction)
        {
            foreach (var node in REFActive) node?.Show();
            foreach (var node in REFDesactive) node?.Hide();
            champTEXT!.Text = TEXT;
        }
        if (ReloadMenu) MenuRebuild.Run(Stage, homanySav, Rebuild);
    }

    private void Rebuild(UiNode mainScreen)
    {
        if (forUser) mainScreen.Get<XmlDataConstructMonoUser>()!.XMLMenuOffline();
        else mainScreen.Get<XmlDataConstructMono>()!.Reload();
    }
}
