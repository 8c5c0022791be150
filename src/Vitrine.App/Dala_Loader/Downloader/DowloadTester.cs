using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>
/// The asset file synchroniser's hand-over: hides the synchronisation screen, then the user check opens
/// the sign-in panel or starts the three builders. The walk over the server's file list comes with the
/// synchroniser itself; until then a run ends as a run over an empty list does.
/// </summary>
public sealed class DowloadTester : NodeScript
{
    /// <summary>The sign-in panel, shown when nobody is signed in.</summary>
    public UiNode? LogPanel;
    /// <summary>The synchroniser's screen, hidden when a run ends.</summary>
    public List<UiNode> HideAtEnd = new();
    public XmlDataConstructSPE lunchAcc = null!;
    public XmlDataConstructMono lunchApp = null!;
    public XmlDataConstructMonoUser lunchAppUser = null!;

    public void StartAPP() => simpleHide();

    public void simpleHide()
    {
        foreach (var node in HideAtEnd) node.Hide();
        CheckExitUSER();
    }

    public void CheckExitUSER()
    {
        if (!Stage.Data.Exists("/dataUserSet.xml"))
        {
            LogPanel?.Show();
            return;
        }
        lunchAcc.StartAPP();
        lunchApp.StartAPP();
        lunchAppUser.XMLMenuOffline();
    }
}
