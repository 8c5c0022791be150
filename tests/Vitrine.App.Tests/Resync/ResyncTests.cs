/*
 * Brings the app to a settled state, changes what the server answers or how the network behaves,
 * clicks Synchroniser and compares the trees with the documents they should come from. The click
 * empties the containers at once; the trees come back when the version checks, the file walk and
 * the document downloads allow it. The gate holds, fails or releases requests by path, which lets
 * a test stop the reload halfway and pick the order of the answers. Holds and failures are set
 * after the first launch has settled, so that they touch the reload alone.
 */
using Vitrine.App.Tests.Harness;
using static Vitrine.App.Tests.Sync.SyncFixture;

namespace Vitrine.App.Tests.Resync;

/// <summary>The "Synchroniser" button: the start-up once more, and each tree rebuilt exactly once.</summary>
public class ResyncTests
{
    /// <summary>
    /// Yields two sibling nodes in the menu, Radiateurs then Acier, and has no name in common with
    /// the first catalogue's Chaudières.
    /// </summary>
    private const string NewCatalogue =
        "<xml><meta><cat name=\"Radiateurs\" auth=\"\"><cat_sub name=\"Acier\"></cat_sub></cat></meta></xml>";

    private const string OldPersonal = "<xml><meta><cat name=\"Ma sélection\" auth=\"\"></cat></meta></xml>";
    private const string NewPersonal = "<xml><meta><cat name=\"Ma nouvelle sélection\" auth=\"\"></cat></meta></xml>";

    /// <summary>
    /// Lists the direct children in order, duplicates included, so a tree built twice shows up as
    /// repeated names.
    /// </summary>
    private static string[] Children(AppRun run, string node) => [.. run.Node(node).Children.Select(c => c.Name)];

    /// <summary>
    /// The content must already serve OldPersonal for user 7, because the expectations below look
    /// for its category. They also prove that both trees existed before the reload, and the caller
    /// disposes the returned run.
    /// </summary>
    private static AppRun SignedInRun(ServerContent content)
    {
        var run = AppRun.Launch(content, new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) });
        run.Settle();
        run.Run("expect-shown Chaudières\nexpect-shown \"PersoTree/Ma sélection\"");
        return run;
    }

    /// <summary>The server moves to a new data version with a new catalogue and a new personal selection.</summary>
    private static void PublishNewVersion(ServerContent content) => content
        .Document("ver.xml", Docs.Version("v2", startMode: "2"))
        .Document("data.xml", NewCatalogue)
        .Perso("7", NewPersonal);

    /// <summary>
    /// The reload's file walk and its version checks run side by side; either may end first. The second
    /// check is released after the new documents are stored, as a server normally answers them.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_data_version_rebuilds_each_tree_once_from_the_new_documents(bool walkEndsBeforeTheCheck)
    {
        using var content = SignedInContent().Perso("7", OldPersonal);
        using var run = SignedInRun(content);
        PublishNewVersion(content);
        // Both paths are held before the click; a request that had already been answered could no
        // longer be ordered.
        run.Gate.Hold("/xml/ver.xml");
        run.Gate.Hold("/brelo/index.php");

        run.Run("click Synchroniser");
        run.Settle();
        if (walkEndsBeforeTheCheck)
        {
            // The walk is over but the version check is still held, so the menu must stay cleared
            // instead of being rebuilt from the old documents.
            run.Release("/brelo/index.php");
            Assert.Equal(["MenuHeader"], Children(run, "MenuColumn"));
        }
        // The reload asks for ver.xml twice, and each of the two requests needs its own release.
        run.Release("/xml/ver.xml");
        run.Release("/xml/ver.xml");
        if (!walkEndsBeforeTheCheck) run.Release("/brelo/index.php");

        // A second rebuild would repeat Radiateurs and Acier here.
        Assert.Equal(["MenuHeader", "Radiateurs", "Acier"], Children(run, "MenuColumn"));
        Assert.Equal(["Ma nouvelle sélection"], Children(run, "PersoTree"));
        Assert.Equal(Docs.Stored(NewCatalogue), run.StoredText("/data.xml"));
        Assert.Contains("\nConnexion Active", run.Console);
        // Splitting on a word gives one piece more than it has occurrences, so two pieces mean
        // that a single reload was logged.
        Assert.Equal(1, run.Run("log").Split("ReSync").Length - 1);
        run.Run("expect-hidden SyncScreen\nexpect-shown Radiateurs");
    }

    [Fact]
    public void A_second_check_answered_before_the_new_catalogue_waits_for_it_to_rebuild()
    {
        using var content = SignedInContent().Perso("7", OldPersonal);
        using var run = SignedInRun(content);
        PublishNewVersion(content);
        // Only the catalogue is held: the version checks can both finish while data.xml is still
        // on its way.
        run.Gate.Hold("/xml/data.xml");

        run.Run("click Synchroniser");
        run.Settle();
        // Taking the text after the last "Connexion Active" keeps an identical-version line from
        // before it out of the match. The second check already sees v2 as the stored version,
        // although the new catalogue has not arrived.
        Assert.Contains("\nVersion Identique", run.Console.Split("\nConnexion Active").Last());
        Assert.Equal(["MenuHeader"], Children(run, "MenuColumn"));

        run.Release("/xml/data.xml");
        Assert.Equal(["MenuHeader", "Radiateurs", "Acier"], Children(run, "MenuColumn"));
        Assert.Equal(["Ma nouvelle sélection"], Children(run, "PersoTree"));
    }

    [Fact]
    public void A_version_check_that_fails_during_the_reload_rebuilds_the_trees_from_the_stored_documents()
    {
        using var content = SignedInContent().Perso("7", OldPersonal);
        using var run = SignedInRun(content);
        // The launch has already stored its documents, so the failed check leaves something to
        // rebuild from.
        run.Gate.Fail("/xml/ver.xml");

        run.Run("click Synchroniser");
        run.Settle();

        // The header and the first category are compared here; the next line makes sure that the
        // category is not there twice.
        Assert.Equal(["MenuHeader", "Chaudières"], Children(run, "MenuColumn").Take(2));
        Assert.Equal(1, Children(run, "MenuColumn").Count(name => name == "Chaudières"));
        Assert.Equal(["Ma sélection"], Children(run, "PersoTree"));
        Assert.Contains("\nVersion en ligne illisible : poursuite avec les données locales", run.Console);
        run.Run("expect-hidden SyncScreen\nexpect-shown OfflineNotice");
    }

    [Fact]
    public void The_cleared_containers_keep_their_leading_authored_children()
    {
        using var content = SignedInContent().Perso("7", OldPersonal);
        using var run = SignedInRun(content);
        // Recorded before the click, as the reference for a panel that the reload must leave as it
        // is.
        var authored = Children(run, "HomePanel");
        var tiles = Children(run, "HomeGrid");
        // Makes sure the grid holds a tile first; otherwise finding it empty later would prove
        // nothing.
        Assert.Equal(["Nouveautés"], tiles);
        // With the requests held and no Settle after the click, the run stays in the cleared state
        // that the assertions look at.
        run.Gate.HoldAll();

        run.Run("click Synchroniser");

        // What survives differs by container: the menu keeps its header, while PersoTree and
        // HomeGrid keep no child.
        Assert.Equal(["MenuHeader"], Children(run, "MenuColumn"));
        Assert.Empty(Children(run, "PersoTree"));
        Assert.Empty(Children(run, "HomeGrid"));
        Assert.Equal(authored, Children(run, "HomePanel"));
        run.Run("expect-shown SyncScreen");
    }

    [Theory]
    [InlineData("open mode")]
    [InlineData("button disabled")]
    [InlineData("child hit")]
    public void Refused_clicks_do_nothing_at_all(string why)
    {
        // Open mode launches without the signed-in documents; the two other cases start from a
        // signed-in run in which the button would work.
        using var content = why == "open mode" ? ServerContent.Standard() : SignedInContent().Perso("7", OldPersonal);
        using var run = why == "open mode" ? AppRun.Launch(content) : SignedInRun(content);
        run.Settle();
        if (why == "button disabled") run.Script<ReloadDataSync>("Synchroniser").activeBT = false;
        var menu = Children(run, "MenuColumn");
        // The request count is the strictest witness: a reload that put back an identical menu
        // would still have sent requests.
        var requests = run.Gate.Requests.Count;

        // Clicks the node directly, so that the label inside the button can be the target in the
        // "child hit" case.
        run.Stage.Click(run.Node(why == "child hit" ? "SynchroniserLabel" : "Synchroniser"));
        run.Settle();

        Assert.DoesNotContain("ReSync", run.Run("log"));
        Assert.Equal(menu, Children(run, "MenuColumn"));
        Assert.Equal(requests, run.Gate.Requests.Count);
        Assert.False(run.Node("SyncScreen").ActiveSelf);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("2")]
    public void Offline_the_reload_rebuilds_from_the_stored_documents_and_shows_the_offline_notice(string startMode)
    {
        using var content = SignedInContent();
        var stored = StoredDocuments(content, signedIn: true);
        stored["/ver.xml"] = Docs.Stored(Docs.Version("v1", startMode: startMode));
        stored["/DATAPerso.xml"] = Docs.Stored(OldPersonal);
        // The network is unreachable from the launch on, so the first trees come from the stored
        // files as well.
        using var run = AppRun.Launch(content, new LaunchOptions { DataFiles = stored, Settings = { ["Network:Reachable"] = "false" } });
        run.Settle();
        run.Gate.Fail("/");

        run.Run("click Synchroniser");
        run.Settle();

        // Assert.True with a message is used here so that a failure prints the console and the
        // log. The space at the end of the expected text is part of the match.
        Assert.True(run.Console.Contains("\nNo internet connexion lancement vers Offline "), run.Console + "\n" + run.Run("log"));
        Assert.True(Children(run, "MenuColumn").SequenceEqual(["MenuHeader", "Chaudières"]), run.Console + "\n" + run.Run("log"));
        Assert.Equal(["Ma sélection"], Children(run, "PersoTree"));
        run.Run("expect-hidden SyncScreen\nexpect-shown OfflineNotice");
    }

    [Theory]
    [InlineData("nothing new", "Catalogue à jour")]
    [InlineData("a new file", "1 fichier mis à jour")]
    [InlineData("two new files", "2 fichiers mis à jour")]
    [InlineData("a new version", "Catalogue mis à jour")]
    [InlineData("a file that fails", "Synchronisation incomplète : 1 fichier n'a pas pu être téléchargé.")]
    public void The_notice_says_what_the_resynchronisation_did(string change, string said)
    {
        using var content = SignedInContent().Perso("7", OldPersonal);
        using var run = SignedInRun(content);
        // The endings select "a new file", "two new files" and "a file that fails". "nothing new"
        // and "a new version" get no extra file.
        if (change.EndsWith("file", StringComparison.Ordinal) || change.EndsWith("files", StringComparison.Ordinal) || change.EndsWith("fails", StringComparison.Ordinal)) content.File("neuf.pdf", Bytes(2000));
        if (change == "two new files") content.File("neuf.jpg", Bytes(1000));
        if (change == "a file that fails") run.Gate.Fail("/brelo/datas_STR/neuf.pdf");
        if (change == "a new version") PublishNewVersion(content);

        run.Run("click Synchroniser");
        run.Settle();

        // The script returns the output of both commands together; expect-shown adds nothing when
        // it passes, so what remains is the notice and its line break.
        Assert.Equal(said + "\n", run.Run("expect-shown SyncNotice\ntext SyncNotice"));
    }
}
