namespace Vitrine.App;

/// <summary>The manual resynchronisation: the start-up once more, from the probe to the rebuild.</summary>
public sealed partial class XmlDataLoader_VER
{
    public void reloadDATA()
    {
        fetchedThisRun = false;
        foreach (var node in UnHideAtStart) node.Show();
        Console.SetActive(ActiveDebug);
        checkInternetConnection(OnReloadConnectionChecked);
    }

    private void OnReloadConnectionChecked(bool isConnected)
    {
        if (isConnected) ReloadOnline();
        else ReloadOffline();
    }

    /// <summary>The network is back: the offline notice, if a start or a reload showed it, no longer holds.</summary>
    private void ReloadOnline()
    {
        infoCo.Hide();
        returnClient.Text = "Client V- " + curentClientVr;
        Append("\nConnexion Active");
        lunchFileTester.BeginResync();
        checkExit();
        lunchFileTester.StartAPP();
    }

    /// <summary>Rebuilds from the local documents whatever the start mode says, and says it is offline.</summary>
    private void ReloadOffline()
    {
        Append("\nNo internet connexion lancement vers Offline ");
        Append(Separator);
        ShowLocalVersion();
        lunchFileTester.simpleHide();
        Connection.SayOffline();
        lunchFileTester.SayResync(SyncTexts.ResyncOffline, NoticeTone.Failure);
    }
}
