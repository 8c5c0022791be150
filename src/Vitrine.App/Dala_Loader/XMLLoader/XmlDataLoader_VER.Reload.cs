namespace Vitrine.App;

/// <summary>The manual resynchronisation: the start-up once more, from the probe to the rebuild.</summary>
public sealed partial class XmlDataLoader_VER
{
    /// <summary>
    /// Set while a reload's own file walk runs: the version check that the same reload started must not
    /// start a second walk (it would rebuild every tree once more), even when the first has already ended.
    /// </summary>
    private bool reloadStartedWalk;

    public void reloadDATA()
    {
        foreach (var node in UnHideAtStart) node.Show();
        Console.SetActive(ActiveDebug);
        checkInternetConnection(OnReloadConnectionChecked);
    }

    private void OnReloadConnectionChecked(bool isConnected)
    {
        if (isConnected) ReloadOnline();
        else ReloadOffline();
    }

    private void ReloadOnline()
    {
        returnClient.Text = "Client V- " + curentClientVr;
        Append("\nConnexion Active");
        checkExit();
        reloadStartedWalk = true;
        lunchFileTester.StartAPP();
    }

    /// <summary>Rebuilds from the local documents whatever the start mode says, and says it is offline.</summary>
    private void ReloadOffline()
    {
        Append("\nNo internet connexion lancement vers Offline ");
        Append(Separator);
        ReadLocalVersion();
        returnTEXT.Text = CurentLocalVer;
        returnClient.Text = "Client V- " + curentClientVr;
        Append(Separator);
        lunchFileTester.simpleHide();
        infoCo.Show();
    }

    /// <summary>True once, for the version check of a reload whose walk is already under way or over.</summary>
    private bool TakeReloadWalk()
    {
        bool taken = reloadStartedWalk;
        reloadStartedWalk = false;
        return taken;
    }
}
