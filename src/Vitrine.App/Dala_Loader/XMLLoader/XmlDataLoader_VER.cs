using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Tasks;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// Drives the application from launch to the first screen: probes the network, compares the local data
/// version with the server's, has the documents downloaded again when they differ, then hands over to
/// the file synchroniser or, in open mode, straight to the builders. Every step goes to the console.
/// </summary>
public sealed partial class XmlDataLoader_VER : NodeScript
{
    private const string Separator = "\n----------------------------------------------------------------------------------";

    public string curentClientVr = "";
    /// <summary>The documents' addresses, in the slots named below.</summary>
    public List<string> URILoad = new();
    public const int VersionDocument = 0, CatalogueDocument = 1, HomeDocument = 2, UserDocument = 3;
    private XmlTree? xmlDocSAV;
    private XmlTree? xmlDocACCSAV;
    private XmlTree? xmlDocUSERSAV;
    private XmlTree? xmlDocVerLec;
    public string CurentLocalVer = "";
    public bool ActiveDebug;
    public UiNode Console = null!;
    public UiNode AlertHS = null!;
    public TextLabel consol_Text = null!;
    public TextLabel returnTEXT = null!;
    public TextLabel returnClient = null!;
    public DowloadTester lunchFileTester = null!;
    public List<UiNode> UnHideAtStart = new();
    /// <summary>Hidden once the start-up knows what it shows (the synchronisation screen, the builders' work
    /// or the offline notice): the cover over the empty main screen.</summary>
    public List<UiNode> HideAtHandOver = new();
    /// <summary>The offline notice; its <see cref="ConnectionNotice"/> says why the server's data is not shown.</summary>
    public UiNode infoCo = null!;
    public bool validate;
    public XmlDataConstructSPE lunchAcc = null!;
    public XmlDataConstructMono lunchApp = null!;
    public XmlDataConstructMonoUser? lunchAppUser;

    private int incompleteChecks;
    private CompleteVersion? completeVersion;
    /// <summary>Set once this start (or reload) has fetched the documents: its own fetch is not checked again.</summary>
    private bool fetchedThisRun;

    private CompleteVersion Complete => completeVersion ??= new CompleteVersion(Stage.Data);
    private ConnectionNotice Connection => infoCo.Get<ConnectionNotice>()!;

    /// <summary>
    /// The start-up stopped at a notice before anything was built (no data yet, the server's data
    /// incomplete or unreadable): « Réessayer » then runs the start-up again, open mode included.
    /// </summary>
    public bool StartStalled { get; private set; }

    protected override void OnStart()
    {
        Console.SetActive(ActiveDebug);
        checkInternetConnection(OnConnectionChecked);
    }

    /// <summary>The probe address is a setting of its own, by default the catalogue server's root.</summary>
    public ResumableTask checkInternetConnection(Action<bool> action) => StartTask(async () =>
    {
        var probe = Stage.Settings.Expand(Stage.Settings.Get("Probe", "${Server}/"));
        action(await Stage.Web.GetOutcome(probe, probe: true));
    }, nameof(checkInternetConnection));

    private void OnConnectionChecked(bool isConnected)
    {
        if (isConnected) StartOnline();
        else StartOffline();
    }

    private void StartOnline()
    {
        returnClient.Text = "Client V- " + curentClientVr;
        Append("\nConnexion Internet Active");
        checkExit();
    }

    private void StartOffline()
    {
        Append("\nNo internet connexion lancement vers Offline ");
        Append(Separator);
        if (!Stage.Data.Exists("/ver.xml"))
        {
            ShowNoDataYet();
            return;
        }
        ShowLocalVersion();
        ContinueWithLocalVersion();
    }

    /// <summary>The data version as the footer shows it, for support: a hash (hexadecimal, longer than 8) by its first 8 characters.</summary>
    public static string ShownVersion(string version) =>
        version.Length > 8 && version.All(char.IsAsciiHexDigit) ? version[..8] : version;

    /// <summary>Offline, at the start and at a reload: the local version on the console and in the labels.</summary>
    private void ShowLocalVersion()
    {
        ReadLocalVersion();
        returnTEXT.Text = ShownVersion(CurentLocalVer);
        returnClient.Text = "Client V- " + curentClientVr;
        Append(Separator);
    }

    /// <summary>The offline way on, with the local version document in <see cref="xmlDocVerLec"/>.</summary>
    private void ContinueWithLocalVersion()
    {
        if (VerText(StartMode) != NoSyncOffline) Lunch(StartPath.StoredData);
        else
        {
            HandOver();
            lunchFileTester.simpleHide();
            Connection.SayOffline();
        }
    }

    /// <summary>A first launch without a network has nothing to show: say so rather than stop silently.</summary>
    private void ShowNoDataYet(string text = StartTexts.NoDataYet)
    {
        returnClient.Text = "Client V- " + curentClientVr;
        StopAtNotice(text);
    }

    /// <summary>The start-up can go no further: the cover goes, the notice says why and offers « Réessayer ».</summary>
    private void StopAtNotice(string text)
    {
        HandOver();
        StartStalled = true;
        Connection.Say(text);
    }

    /// <summary>
    /// « Réessayer » on a stalled start: the start-up from the probe on. The synchronisation screen shows
    /// only once the server answers; still offline without data, the notice stays and says so.
    /// </summary>
    public void RetryStart()
    {
        (StartStalled, incompleteChecks, fetchedThisRun) = (false, 0, false);
        Connection.Say(StartTexts.Retrying);
        checkInternetConnection(isConnected =>
        {
            if (isConnected)
            {
                infoCo.Hide();
                StartOnline();
            }
            else if (Stage.Data.Exists("/ver.xml")) StartOffline();
            else StopAtNotice(StartTexts.StillOffline);
        });
    }

    private void HandOver()
    {
        foreach (var node in HideAtHandOver) node.Hide();
    }

    private void Append(string message) => consol_Text.Text += message;
}
