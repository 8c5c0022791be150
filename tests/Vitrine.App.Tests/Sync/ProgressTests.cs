/*
 * Runs the app against a test file server and checks what the synchronisation screen shows while
 * listed files are compared with the stored ones and fetched where needed. A test prepares the
 * stored documents, the listed entries with their sizes in KiB and the served bytes, then launches
 * through SyncFixture, which points the synchroniser at that server. Settle lets the run finish;
 * tests that look at a walk half done pump frames or the task queue themselves. Bar, percentage
 * and counter are read from the screen's nodes, and the request log shows what was fetched.
 */
using Vitrine.App.Tests.Harness;
using static Vitrine.App.Tests.Sync.SyncFixture;

namespace Vitrine.App.Tests.Sync;

/// <summary>The walk over the file list as the synchronisation screen shows it, figure by figure.</summary>
public class ProgressTests
{
    /// <summary>
    /// The bar stands where the download at entry two put it, 300 * 2 / 3 = 200, and 66.67 is cut
    /// down to 66. The third entry is present and moves neither, while the counter still ends on 3
    /// / 3.
    /// </summary>
    [Fact]
    public void First_download_at_the_second_of_three_entries_ends_the_run_at_66_percent()
    {
        using var content = SignedInContent();
        using var files = new FileServer { List = FileServer.ListOf(("a.pdf", "2"), ("b.pdf", "1"), ("c.pdf", "0")) };
        files.File("b.pdf", Bytes(1024));
        var stored = StoredDocuments(content, signedIn: true);
        stored["/a.pdf"] = new string('a', 2048);
        stored["/c.pdf"] = "";
        using var run = Launch(content, files, new LaunchOptions { DataFiles = stored });
        run.Settle();

        Assert.Equal(["list", "b.pdf"], files.Requests);
        Assert.Equal(Bytes(1024), run.StoredBytes("/b.pdf"));
        Assert.Equal(200f, FillWidth(run));
        Assert.Equal("66 %", Percent(run));
        Assert.Equal("Synchronisation des Fichiers       3 / 3", Counter(run));
        Assert.False(run.Node("SyncScreen").ActiveSelf);
    }

    [Fact]
    public void A_walk_under_way_before_the_synchroniser_starts_keeps_its_progress()
    {
        // The version check shows the screen and starts the walk in one go, before the synchroniser's own
        // start: a list answer handled before that start must not see its progress wiped by it. The
        // catalogue server's answers are held, so that the version check does not start a run of its own.
        using var content = SignedInContent();
        // No content is set up for ../a.pdf, yet it moves the bar by its share of the two entries,
        // 600 / 2 = 300.
        using var files = new FileServer { List = FileServer.ListOf(("../a.pdf", "1"), ("b.pdf", "1")) };
        files.File("b.pdf", Bytes(1024));
        using var run = Launch(content, files, new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true), HoldAnswers = true },
            trackWidth: 600);
        using (run.Stage.Tasks.Enter())
        {
            run.Node("SyncScreen").Show();
            Synchroniser(run).StartAPP();
        }
        var end = DateTime.UtcNow.AddSeconds(10);
        // Only the task queue is drained here and no frame is asked for, so the walk moves on
        // ahead of the synchroniser's start. The loop ends at the bar's first movement; past the
        // deadline the assert below fails on 0 instead of hanging.
        while (FillWidth(run) == 0 && DateTime.UtcNow < end)
        {
            run.Stage.Tasks.WaitForWork(TimeSpan.FromMilliseconds(20));
            run.Stage.Tasks.DrainQueue();
        }
        Assert.Equal(300f, FillWidth(run));
        run.Settle();

        Assert.Equal(600f, FillWidth(run));
        Assert.Equal("Synchronisation des Fichiers       2 / 2", Counter(run));
    }

    [Fact]
    public void Fourteen_downloads_over_a_600_wide_track_end_at_99_percent()
    {
        using var content = SignedInContent();
        var names = Enumerable.Range(1, 14).Select(i => $"f{i:00}.bin").ToArray();
        using var files = new FileServer { List = FileServer.ListOf([.. names.Select(n => (n, (string?)"1"))]) };
        foreach (var name in names) files.File(name, Bytes(1024));
        using var run = Launch(content, files, new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) }, trackWidth: 600);
        run.Settle();

        // Downloads overlap, so the order of requests is not fixed; the two-digit names make the
        // sorted requests comparable with the list.
        Assert.Equal(names, files.FileRequests.Order());
        // 599.99994 is the float just below 600, a loss of single-precision rounding over the
        // fourteen shares. The percentage is cut and not rounded, so even this loss shows as 99.
        Assert.Equal(599.99994f, FillWidth(run));
        Assert.Equal("99 %", Percent(run));
        Assert.Equal("Synchronisation des Fichiers       14 / 14", Counter(run));
    }

    [Fact]
    public void With_every_file_present_the_display_never_moves_and_the_user_check_follows()
    {
        using var content = SignedInContent();
        using var files = new FileServer { List = FileServer.ListOf(("a.pdf", "2"), ("b.pdf", "0")) };
        var stored = StoredDocuments(content, signedIn: false);
        // 1536 bytes are 1.5 KiB and 512 are 0.5; with halves going to the even neighbour they
        // match the listed 2 and 0, so nothing is fetched.
        stored["/a.pdf"] = new string('a', 1536);
        stored["/b.pdf"] = new string('b', 512);
        using var run = Launch(content, files, new LaunchOptions { DataFiles = stored });
        run.Settle();

        Assert.Equal(["list"], files.Requests);
        // 1 / 1 is what the counter reads before any step, not a count of the two entries.
        Assert.Equal("Synchronisation des Fichiers       1 / 1", Counter(run));
        Assert.Equal(0f, FillWidth(run));
        run.Run("expect-hidden SyncScreen\nexpect-shown LoginPanel\nexpect-shown LoginMask");
    }

    [Fact]
    public void An_empty_list_hides_the_screen_and_runs_the_user_check_at_once()
    {
        using var content = SignedInContent();
        using var files = new FileServer();
        using var run = Launch(content, files, new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) });
        run.Settle();

        Assert.Equal(["list"], files.Requests);
        Assert.Equal("Synchronisation des Fichiers       1 / 1", Counter(run));
        // With a signed-in user stored, the check passes the login panel by.
        run.Run("expect-hidden SyncScreen\nexpect-hidden LoginPanel\nexpect-shown Chaudières");
    }

    /// <summary>Local length in bytes against the listed KiB, halves to the even neighbour.</summary>
    [Theory]
    [InlineData(512, "0", false)]
    [InlineData(512, "1", true)]
    [InlineData(1536, "2", false)]
    [InlineData(2560, "2", false)]
    [InlineData(2560, "3", true)]
    [InlineData(2561, "3", false)]
    [InlineData(3584, "4", false)]
    [InlineData(0, "0", false)]
    [InlineData(2048, "", false)]
    [InlineData(2048, "2.0", false)]
    public void A_present_file_is_downloaded_only_when_its_rounded_size_differs(int length, string size, bool downloaded)
    {
        // 2560 bytes are 2.5 KiB and round to 2: a listed 2 keeps the file, a listed 3 replaces
        // it, and one byte more rounds to 3. With an empty size there is nothing to compare, and
        // the present file is kept.
        using var content = SignedInContent();
        using var files = new FileServer { List = FileServer.ListOf(("f.bin", size)) };
        // The served copy has 10 bytes, a length none of the local files has, so the stored length
        // tells which copy is there at the end.
        files.File("f.bin", Bytes(10));
        var stored = StoredDocuments(content, signedIn: true);
        stored["/f.bin"] = new string('l', length);
        using var run = Launch(content, files, new LaunchOptions { DataFiles = stored });
        run.Settle();

        Assert.Equal(downloaded ? ["f.bin"] : [], files.FileRequests);
        Assert.Equal(downloaded ? 10 : length, run.StoredBytes("/f.bin").Length);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("deux")]
    [InlineData("1.5")]
    public void An_absent_file_without_a_whole_size_is_downloaded(string? size)
    {
        // An absent file has no local length to compare, so a missing or unreadable size does not
        // keep it from being fetched.
        using var content = SignedInContent();
        using var files = new FileServer { List = FileServer.ListOf(("f.bin", size)) };
        files.File("f.bin", Bytes(10));
        using var run = Launch(content, files, new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) });
        run.Settle();

        Assert.Equal(Bytes(10), run.StoredBytes("/f.bin"));
    }

    [Fact]
    public void A_walk_of_more_than_50_MB_says_what_it_has_to_fetch()
    {
        using var content = SignedInContent();
        // Listed at 60,000 KiB and 40 KiB: 61.5 MB to fetch, though the file held sends far less.
        using var files = new FileServer { List = FileServer.ListOf(("film.mp4", "60000"), ("b.pdf", "40")) };
        files.File("film.mp4", Bytes(1024)).Hold("film.mp4");
        using var run = Launch(content, files, new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) });
        for (var end = DateTime.UtcNow.AddSeconds(15); !files.HasAsked("film.mp4") && DateTime.UtcNow < end;)
        {
            run.Frame();
            run.Stage.Tasks.WaitForWork(TimeSpan.FromMilliseconds(20));
        }

        // 60,040 KiB are 61,480,960 bytes, or 61.48 million; the text says 62, so the amount is
        // rounded up.
        Assert.Equal("62 Mo à télécharger\n", run.Run("text SyncState"));
        files.Release("film.mp4");
    }

    [Fact]
    public void Files_come_side_by_side_while_the_screen_moves_once_per_entry_in_list_order()
    {
        using var content = SignedInContent();
        var names = new[] { "a.pdf", "b.pdf", "c.pdf", "d.pdf" };
        using var files = new FileServer { List = FileServer.ListOf([.. names.Select(n => (n, (string?)"1"))]) };
        foreach (var name in names) files.File(name, Bytes(1024));
        files.Hold("a.pdf");
        using var run = Launch(content, files, new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) }, trackWidth: 400);
        // Until the last three are stored and their completions handled: only the first is left in flight.
        for (var end = DateTime.UtcNow.AddSeconds(15); run.Stage.Tasks.InFlight != 1 || !names.Skip(1).All(n => run.Data.Exists("/" + n));)
        {
            // The loop has no time limit in its own condition; this assert ends it with a message
            // if the files do not arrive.
            Assert.True(DateTime.UtcNow < end, "les trois derniers fichiers ne sont pas arrivés");
            run.Frame();
            run.Stage.Tasks.WaitForWork(TimeSpan.FromMilliseconds(20));
        }

        // b, c and d are stored, but the first entry is still on its way: the screen waits for it.
        Assert.Equal(0f, FillWidth(run));
        Assert.Equal("Synchronisation des Fichiers       1 / 1", Counter(run));

        files.Release("a.pdf");
        run.Settle();
        // Once the first entry is in, the three already stored are counted after it: four steps of
        // 400 / 4 = 100.
        Assert.Equal(400f, FillWidth(run));
        Assert.Equal("Synchronisation des Fichiers       4 / 4", Counter(run));
    }
}
