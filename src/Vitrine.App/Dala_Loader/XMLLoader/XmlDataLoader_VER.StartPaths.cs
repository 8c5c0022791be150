namespace Vitrine.App;

/// <summary>The two ways a version check goes on, as the number <c>Lunch</c> takes.</summary>
internal static class StartPath
{
    /// <summary>The versions agree: go on with the documents stored, once those under way are.</summary>
    public const int StoredData = 1;
    /// <summary>The versions differ: fetch the documents again, store the server's version, check again.</summary>
    public const int NewDocuments = 2;
}

/// <summary>
/// Where a version check leads: the documents fetched again, or the hand-over once they are stored (to the
/// file synchroniser, or in open mode straight to the builders).
/// </summary>
public sealed partial class XmlDataLoader_VER
{
    /// <summary>Checks in open mode that may find a document missing before the start-up gives up.</summary>
    private const int MaxIncompleteChecks = 5;

    /// <summary>Takes the start path numbered <paramref name="i"/> (<see cref="StartPath"/>); any other number does nothing.</summary>
    private void Lunch(int i)
    {
        if (i == StartPath.NewDocuments) FetchNewDocuments();
        else if (i == StartPath.StoredData) HandOverWhenStored();
    }

    private void FetchNewDocuments()
    {
        Append(Separator);
        Append("\nLunch Function: Version diférente Reload_Data ");
        BeginFetch();
        GetDATADat();
        GetDATAACC();
        GetDATAUSR();
        WriteXMLVer(xmlDocVerLec!.StoredMarkup);
    }

    /// <summary>
    /// The version check may end before the documents that a new version brought are stored: the hand-over
    /// waits for them, so that no screen is built from the previous ones.
    /// </summary>
    private void HandOverWhenStored()
    {
        Append(Separator);
        Append("\nLunch Function: Chargement des données");
        bool openMode = OpenMode;
        StartTask(async () =>
        {
            await DocumentFetchesEnded();
            if (openMode) HandOverOpen();
            else HandOverToSynchroniser();
        }, nameof(HandOverWhenStored));
    }

    /// <summary>To the file synchroniser, unless a resynchronisation's walk already runs and takes it from here.</summary>
    private void HandOverToSynchroniser()
    {
        if (lunchFileTester.TakeResyncHandOver(documentsFetched: fetchedThisRun)) return;
        HandOver();
        foreach (var node in UnHideAtStart) node.Show();
        lunchFileTester.StartAPP();
    }

    /// <summary>Open mode: no file synchronisation, the builders as soon as the documents they read are here.</summary>
    private void HandOverOpen()
    {
        validate = true;
        if (checkAllHere())
        {
            HandOver();
            BuilderStart.Run(lunchAcc, lunchApp, personal: null);
        }
        else RetryIncomplete();
    }

    /// <summary>
    /// Open mode needs the catalogue and the home document. A hand-over that finds one missing once the
    /// fetches under way have ended fetches it again, waits for that fetch to end and checks again;
    /// after <see cref="MaxIncompleteChecks"/> such checks the start-up stops and says so.
    /// </summary>
    private void RetryIncomplete()
    {
        if (++incompleteChecks >= MaxIncompleteChecks)
        {
            Append("\nDonnées incomplètes : vérifiez le serveur");
            StopAtNotice(StartTexts.Incomplete);
            return;
        }
        if (!Stage.Data.Exists("/data.xml")) GetDATADat();
        if (!Stage.Data.Exists("/dataACC.xml")) GetDATAACC();
        StartTask(async () =>
        {
            await DocumentFetchesEnded();
            checkExit();
        }, nameof(RetryIncomplete));
    }

    private void BeginFetch()
    {
        fetchedThisRun = true;
        Complete.BeginFetch();
    }

    private bool checkAllHere() =>
        Stage.Data.Exists("/ver.xml") && Stage.Data.Exists("/dataACC.xml") && Stage.Data.Exists("/data.xml");
}
