using System.Runtime.CompilerServices;
using System.Xml;
using Vitrine.Platform.Tasks;
using Vitrine.Platform.Web;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// The four document downloads and their writers. A document is stored as parsed and serialised again,
/// one line plus "\n": a body that does not parse, or is past the size ceiling, ends its task before anything is written.
/// </summary>
public sealed partial class XmlDataLoader_VER
{
    private ResumableTask? dataFetch, accFetch, usrFetch;

    public ResumableTask GetDATAVer() => Download("\nRécupération Vers Online", VersionDocument,
        "\nChargement du fichier VERS via Web Request.", tree => xmlDocSAV = tree, WriteXMLVer, VersionUnreadable);

    public ResumableTask GetDATADat() => dataFetch = Download("\nCoroutine GET_DATA_Dat", CatalogueDocument,
        "\nRécupération Fichier DATA", tree => xmlDocSAV = tree, WriteXMLData);

    public ResumableTask GetDATAACC() => accFetch = Download("\nCoroutine GET_DATA_ACC", HomeDocument,
        "\nRécupération Fichier ACC", tree => xmlDocACCSAV = tree, WriteXMLACC);

    public ResumableTask GetDATAUSR() => usrFetch = Download("\nCoroutine GET_DATA_USER", UserDocument,
        "\nRécupération Fichier USER", tree => xmlDocUSERSAV = tree, WriteXMLUSR);

    private ResumableTask Download(string sendingLine, int document, string completionLine,
        Action<XmlTree?> keep, Action<string> write, Action<WebText>? unreadable = null,
        [CallerMemberName] string name = "") => StartTask(async () =>
    {
        Append(sendingLine);
        var answer = await Stage.Web.GetText(URILoad[document]);
        if (answer.TooLarge)
        {
            RefuseOversized(URILoad[document]);
            unreadable?.Invoke(answer);
            return;
        }
        // Without a handler of its own, a body that does not parse ends the task (and is logged).
        var tree = unreadable is null ? XmlTree.Parse(answer.Body) : XmlTree.TryParse(answer.Body);
        if (tree is null)
        {
            unreadable!(answer);
            return;
        }
        keep(tree);
        Append(completionLine);
        var markup = tree.StoredMarkup;
        // The scratch document is let go once serialised: the builders load the stored file, and a large
        // catalogue would otherwise stay in memory twice.
        keep(null);
        write(markup);
        Append(Separator);
    }, name);

    /// <summary>A document past the size ceiling is not stored: the copy already there stays, and the notice says so.</summary>
    private void RefuseOversized(string url)
    {
        DebugLog($"Document refusé : « {url} » dépasse la taille permise (Web:DocumentMaxMiB), la copie enregistrée est gardée");
        Append("\nDocument trop volumineux : copie enregistrée conservée");
        Connection.Say(StartTexts.TooLarge);
    }

    public void WriteXMLVer(string dataSTR)
    {
        Append("\nEcriture du fichier Version");
        Stage.Data.WriteAllText("/ver.xml", dataSTR, "\n");
        Complete.Stored("/ver.xml");
        Append("\nLancement d'une nouvelle verification du Vers");
        Append(Separator);
        CheckVers();
    }

    public void WriteXMLData(string dataSTR) => Store("\nEcriture du fichier de DATA GLOBAL", "/data.xml", dataSTR);

    public void WriteXMLACC(string dataSTR) => Store("\nEcriture du fichier de DATA ACC", "/dataACC.xml", dataSTR);

    public void WriteXMLUSR(string dataSTR) => Store("\nEcriture du fichier de DATA USER", "/dataUSR.xml", dataSTR);

    private void Store(string firstLine, string file, string dataSTR)
    {
        Append(firstLine);
        Stage.Data.WriteAllText(file, dataSTR, "\n");
        Complete.Stored(file);
        Append(Separator);
    }

    /// <summary>
    /// The first start's version document could not be read (an error page, no answer): nothing can be
    /// compared or stored, so the start-up stops at a notice that says which.
    /// </summary>
    private void VersionUnreadable(WebText answer)
    {
        Append("\nVersion en ligne illisible");
        ShowNoDataYet(answer.Connected ? StartTexts.Unreadable : StartTexts.NoDataYet);
    }

    /// <summary>Completes once every document fetch begun so far has ended; at once when none is under way.</summary>
    private Task<Task> DocumentFetchesEnded() =>
        // A fetch that failed ends faulted: waiting on WhenAny only waits, it does not rethrow.
        Task.WhenAny(Task.WhenAll(new[] { dataFetch, accFetch, usrFetch }.Where(fetch => fetch is not null).Select(fetch => fetch!.Task)));
}
