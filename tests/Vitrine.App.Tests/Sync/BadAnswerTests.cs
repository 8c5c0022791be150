/*
 * Runs the synchronisation walk against a FileServer whose list or files are bad, on a device that
 * already has its documents, and checks what was requested, written, logged and shown. Entries
 * that are refused or fail still count as done, so the walk reaches its end and the catalogue
 * opens. A list that cannot be read stops the walk on its own screen, with a retry. Settle runs
 * the app to rest before the checks; the test of overlapping starts instead holds answers and uses
 * RunUntil to act in the middle of the walk.
 */
using Vitrine.App.Tests.Harness;
using static Vitrine.App.Tests.Sync.SyncFixture;

namespace Vitrine.App.Tests.Sync;

/// <summary>What the walk does with names it must not write, failed transfers and lists that do not parse.</summary>
public class BadAnswerTests
{
    [Fact]
    public void Names_that_would_leave_the_data_directory_are_never_written_and_count_as_failed()
    {
        // Covers a parent path, an absolute path, a subfolder with either separator and a bare
        // "..". Even "sub/evil.txt", which would stay under the data folder, is refused: a name
        // may not contain a path.
        string[] refused = ["../evil.txt", "/tmp/evil.txt", "sub/evil.txt", "sub\\evil.txt", "..", ""];
        using var content = SignedInContent();
        using var files = new FileServer { List = FileServer.ListOf([.. refused.Select(n => (n, (string?)"1")), ("ok.bin", "1")]) };
        files.File("ok.bin", Bytes(1024));
        using var run = Launch(content, files, new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) }, trackWidth: 700);
        run.Settle();

        // The refused names are missing from the requests themselves, so they are turned down
        // before any download starts.
        Assert.Equal(["ok.bin"], files.FileRequests);
        var log = run.Run("log");
        foreach (var name in refused) Assert.Contains($"Fichier refusé (nom hors du dossier de données) : « {name} »", log);
        // Six refused names and one good file make seven entries. The bar fills its whole 700 and
        // the counter ends at 7 / 7, so a refusal advances both.
        Assert.Equal(700f, FillWidth(run), 3);
        Assert.Equal("Synchronisation des Fichiers       7 / 7", Counter(run));
        Assert.False(System.IO.File.Exists(Path.Combine(run.Data.Root, "..", "evil.txt")));
        Assert.Equal(["ok.bin"], Directory.GetFiles(run.Data.Root, "*.bin").Select(Path.GetFileName));
    }

    [Fact]
    public void Names_the_program_writes_for_itself_are_never_downloaded_and_count_as_failed()
    {
        // Besides the exact names, the list holds variants in another case (DATAPerso.xml,
        // FAV.xml), a name with a suffix, an outbox entry and a temporary name starting with a
        // dot.
        string[] reserved = ["ver.xml", "/data.xml", "dataACC.xml", "dataUSR.xml", "dataUserSet.xml", "DATAPerso.xml",
            "fav.xml", "/FAV.xml", "fav.xml.illisible", "syncState.xml", "outbox-0000000000000000001-share.json", ".f00d.tmp"];
        using var content = SignedInContent();
        using var files = new FileServer { List = FileServer.ListOf([.. reserved.Select(n => (n, (string?)"1")), ("ok.bin", "1")]) };
        // The server really offers these files, filled with "!", so a name that slipped through
        // would download successfully and overwrite the stored document.
        foreach (var name in reserved) files.File(name.TrimStart('/'), Bytes(1024, (byte)'!'));
        files.File("ok.bin", Bytes(1024));
        var stored = StoredDocuments(content, signedIn: true);
        // Adds a favourites file to the device, so that the final comparison covers it as well as
        // the documents.
        stored["/fav.xml"] = "<xml></xml>\n";
        using var run = Launch(content, files, new LaunchOptions { DataFiles = stored }, trackWidth: 1200);
        run.Settle();

        Assert.Equal(["ok.bin"], files.FileRequests);
        var log = run.Run("log");
        // A leading "/" is refused already as a path out of the folder.
        foreach (var name in reserved)
            Assert.Contains($"Fichier refusé (nom {(name.StartsWith('/') ? "hors du dossier de données" : "réservé au programme")}) : « {name} »", log);
        Assert.All(stored, file => Assert.Equal(file.Value, run.StoredText(file.Key)));
        // Twelve reserved names and ok.bin make thirteen entries, which do not divide 1200 evenly,
        // hence the comparison to three decimals.
        Assert.Equal(1200f, FillWidth(run), 3);
        run.Run("expect-hidden SyncScreen\nexpect-shown Chaudières");
    }

    [Fact]
    public void A_cut_or_missing_download_leaves_the_previous_file_and_the_walk_goes_on()
    {
        using var content = SignedInContent();
        // The second value of an entry is its size in units of 1024 bytes: "8" goes with 8192
        // bytes and "1" with 1024.
        using var files = new FileServer { List = FileServer.ListOf(("cut.pdf", "8"), ("gone.pdf", "8"), ("ok.pdf", "1")) };
        // cut.pdf breaks off after 3000 of its 8192 bytes, and gone.pdf is listed but given no
        // content, so the two transfers fail in different ways.
        files.File("cut.pdf", Bytes(8192), cutAfter: 3000).File("ok.pdf", Bytes(1024));
        var stored = StoredDocuments(content, signedIn: true);
        stored["/cut.pdf"] = "ancienne version";
        stored["/gone.pdf"] = "ancienne version";
        using var run = Launch(content, files, new LaunchOptions { DataFiles = stored });
        run.Settle();

        // Sorted before comparing, because downloads run side by side and may be asked for in any
        // order.
        Assert.Equal(["cut.pdf", "gone.pdf", "ok.pdf"], files.FileRequests.Order());
        Assert.Equal("ancienne version", run.StoredText("/cut.pdf"));
        Assert.Equal("ancienne version", run.StoredText("/gone.pdf"));
        Assert.Equal(Bytes(1024), run.StoredBytes("/ok.pdf"));
        // Cut without a validator to resume by: nothing of it is kept.
        Assert.Empty(Directory.GetFiles(run.Data.Root, ".*"));
        // Two of the three transfers failed, yet progress ends at 100 %: it measures entries dealt
        // with, not files received.
        Assert.Equal("100 %", Percent(run));
        run.Run("expect-hidden SyncScreen\nexpect-shown Chaudières");
    }

    [Theory]
    [InlineData("")]
    [InlineData("<html><body>Erreur 500</body>")]
    public void A_list_that_does_not_parse_leaves_the_screen_with_its_retry_which_starts_a_new_run(string badList)
    {
        using var content = SignedInContent();
        using var files = new FileServer { List = badList };
        files.File("a.bin", Bytes(1024));
        using var run = Launch(content, files, new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) });
        run.Settle();

        run.Run("expect-shown SyncScreen\nexpect-shown Reessayer");
        // Without a readable list the walk does not hand over to the catalogue, although the
        // documents for it are stored.
        Assert.Empty(run.Stage.FindAllWithTag("BT_Menu"));
        Assert.Equal("Liste des fichiers indisponible : vérifiez la connexion, puis touchez « Réessayer ».", run.Run("text SyncState").TrimEnd('\n'));

        // The good list must be in place before the click, since the retry asks the server for it
        // again.
        files.List = FileServer.ListOf(("a.bin", "1"));
        run.Run("click Reessayer");
        run.Settle();

        // The second "list" is the retry's, and a.bin is requested after it, so nothing was
        // downloaded on the strength of the bad list.
        Assert.Equal(["list", "list", "a.bin"], files.Requests);
        Assert.Contains("Refresh", run.Run("log"));
        run.Run("expect-hidden SyncScreen\nexpect-shown Chaudières");
    }

    [Fact]
    public void An_endless_list_is_given_up_at_the_document_ceiling_and_the_screen_offers_its_retry()
    {
        using var content = SignedInContent();
        using var files = new FileServer { EndlessList = true };
        // The list has no end, so the size ceiling is what stops the reading; 1 MiB lets that
        // happen quickly.
        var options = new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true), Settings = { ["Web:DocumentMaxMiB"] = "1" } };
        using var run = Launch(content, files, options);
        run.Settle();

        run.Run("expect-shown SyncScreen\nexpect-shown Reessayer");
        Assert.Equal("Liste des fichiers indisponible : vérifiez la connexion, puis touchez « Réessayer ».", run.Run("text SyncState").TrimEnd('\n'));
        Assert.Empty(files.FileRequests);
    }

    [Fact]
    public void One_chain_at_a_time_a_start_while_listing_and_a_retry_while_downloading_are_ignored()
    {
        using var content = SignedInContent();
        using var files = new FileServer { List = FileServer.ListOf(("a.bin", "1"), ("b.bin", "1")) };
        files.File("a.bin", Bytes(1024)).File("b.bin", Bytes(1024));
        // Two holds freeze the walk at two stages, once while it waits for the list and once while
        // it downloads. A start and a retry are attempted at both.
        files.Hold("list");
        files.Hold("a.bin");
        using var run = Launch(content, files, new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) });
        var sync = Synchroniser(run);
        // The request must have reached the server before the extra start; otherwise the test
        // could act before the first chain was under way.
        RunUntil(run, () => files.HasAsked("list"));
        sync.StartAPP();
        run.Run("click Reessayer");
        files.Release("list");
        RunUntil(run, () => files.HasAsked("a.bin"));
        run.Run("click Reessayer");
        sync.StartAPP();
        files.Release("a.bin");
        run.Settle();

        // Each asked for once; the two files come side by side, in either order.
        Assert.Equal(["list", "a.bin", "b.bin"], [files.Requests[0], .. files.Requests.Skip(1).Order()]);
        Assert.Equal("Synchronisation des Fichiers       2 / 2", Counter(run));
        // A second chain reaching its end could build the menu again, so a single "Chaudières"
        // entry shows that the catalogue was built once.
        Assert.Single(run.Stage.FindAllWithTag("BT_Menu"), n => n.Name == "Chaudières");
    }

    /// <summary>
    /// Steps the app by frames until the condition holds, since it moves forward as frames run.
    /// Unlike Settle, it can stop while an answer is still held. The condition is tested first, so
    /// one already true runs no frame.
    /// </summary>
    private static void RunUntil(AppRun run, Func<bool> condition)
    {
        // The limit is ten seconds of real time, so a request that never comes fails the test with
        // a message instead of hanging it.
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("la requête attendue n'est pas arrivée");
            run.Frame();
            // The short pause gives the server and the transfers time to run between frames.
            Thread.Sleep(1);
        }
    }
}
