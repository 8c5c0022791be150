using Vitrine.Platform.Tasks;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// The version check: the local version read from "/ver.xml" (or the four documents fetched when there is
/// none yet), the server's compared with it, and the start path that follows; the alert when the server
/// expects another version of the program.
/// </summary>
public sealed partial class XmlDataLoader_VER
{
    /// <summary>The version document's values, by their 1-based position in "/xml/meta/ver_data[n]".</summary>
    private const int DataVersion = 1, ClientVersion = 2, StartMode = 3;
    /// <summary>Start modes: "1" opens without sign-in or file synchronisation; "0" lets an offline start skip the synchroniser.</summary>
    private const string OpenModeValue = "1", NoSyncOffline = "0";

    public void checkExit()
    {
        if (Stage.Data.Exists("/ver.xml"))
        {
            Append("\nFichier Vers Exist: vérification de la version.");
            Append(Separator);
            CheckVers();
            return;
        }
        Append("\nFichier Vers Not Found: création du fichier de base.");
        Append(Separator);
        BeginFetch();
        GetDATAVer();
        Append("\nFist_Time_Down");
        GetDATADat();
        GetDATAACC();
        GetDATAUSR();
    }

    public void CheckVers()
    {
        ReadLocalVersion();
        Append(Separator);
        CheckDATAVerOnline();
    }

    private void ReadLocalVersion()
    {
        xmlDocVerLec = XmlTree.Load(Stage.Data.PathOf("/ver.xml"), keepWhitespace: true);
        Append("\nLecture Fichier Vers Local:");
        Append("\n" + VerText(DataVersion));
        CurentLocalVer = VerText(DataVersion);
    }

    public ResumableTask CheckDATAVerOnline() => StartTask(async () =>
    {
        Append("\nRécupération Vers Online |X|");
        var answer = await Stage.Web.GetText(URILoad[VersionDocument]);
        if (XmlTree.TryParse(answer.Body) is not { } online)
        {
            FallBackToLocalData(answer.Connected);
            return;
        }
        xmlDocVerLec = online;
        FindWithTag(Tags.MainUI)?.Get<Outbox>()?.Flush(); // the server answers: what waits can go
        Append("\nCompare Version Offline de Online");
        returnTEXT.Text = ShownVersion(CurentLocalVer);
        bool same = CurentLocalVer == VerText(DataVersion);
        Append(Separator);
        if (same && !fetchedThisRun && !Complete.Trusts(CurentLocalVer, openMode: OpenMode))
        {
            // An earlier start or update was cut short: fetch again, as for a new version.
            Append("\nDonnées locales incomplètes : nouveau téléchargement");
            same = false;
        }
        Append(same ? "\nVersion Identique" : "\nVersion Différente");
        Append(same ? "\nProcédure de chargement " : "\nChargement Du Processus De Mise à Jours");
        Lunch(same ? StartPath.StoredData : StartPath.NewDocuments);
        AlertHS.SetActive(VerText(ClientVersion) != curentClientVr);
    }, nameof(CheckDATAVerOnline));

    /// <summary>
    /// The server's version could not be read (no answer, an error page): go on with the data already
    /// stored, as an offline start does, and say so, rather than leave the user before an empty screen.
    /// </summary>
    private void FallBackToLocalData(bool answered)
    {
        Append("\nVersion en ligne illisible : poursuite avec les données locales");
        Append(Separator);
        if (answered) Connection.Say(StartTexts.UnreadableLocal);
        else Connection.SayOffline();
        ContinueWithLocalVersion();
    }

    private bool OpenMode => VerText(StartMode) == OpenModeValue;

    /// <summary>A version document may lack one of its three values: a missing one reads as empty text.</summary>
    private string VerText(int position) =>
        xmlDocVerLec?.SelectOne("/xml/meta/ver_data[" + position + "]")?.InnerText ?? "";
}
