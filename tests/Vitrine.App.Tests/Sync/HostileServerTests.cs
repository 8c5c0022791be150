/*
 * Runs the walk against a FileServer that misbehaves in one chosen way per test, then compares the
 * requests it received, the files on disk and the message shown to the user. Most tests launch
 * with Options, whose short deadline and single download at a time make the order of requests
 * predictable. Three downloads in a row without an answer end the walk, while cut answers and
 * error statuses cost only their own file. Other tests look at the temporary files: the room they
 * reserve, their removal, and which of them survive a start.
 */
using System.Diagnostics;
using System.Globalization;
using Vitrine.App.Tests.Harness;
using static Vitrine.App.Tests.Sync.SyncFixture;

namespace Vitrine.App.Tests.Sync;

/// <summary>
/// The walk against a server that trickles, black-holes or lies: every download ends within its deadline,
/// a lost connection ends the walk without waiting on each file, and the disk holds only what was sent.
/// </summary>
public class HostileServerTests
{
    /// <summary>
    /// Deadlines of two seconds plus the listed size at 64 KiB/s: a file of 1 KiB gets about two seconds. One
    /// file at a time, so that the files are asked for in the list's order and a lost connection spares the rest.
    /// </summary>
    private static LaunchOptions Options(Dictionary<string, string> stored) => new()
    {
        DataFiles = stored,
        Settings = { ["Web:DownloadMinimumSeconds"] = "2", ["Sync:ParallelDownloads"] = "1" },
    };

    /// <summary>Listed at 1 KiB, or at 1 GiB while announced at 1 KiB: the smaller size sets the deadline.</summary>
    [Theory]
    [InlineData("1")]
    [InlineData("1048576")]
    public void A_file_trickled_a_byte_at_a_time_ends_at_its_deadline_and_the_walk_goes_on(string listedKib)
    {
        // The second case lists 1048576 KiB, which alone would allow 16384 s at 64 KiB/s. The
        // announced 1024 bytes bring the deadline back to about two seconds.
        using var content = SignedInContent();
        using var files = new FileServer { List = FileServer.ListOf(("lent.pdf", listedKib), ("ok.pdf", "1")) };
        files.Trickle("lent.pdf", Bytes(1024), TimeSpan.FromMilliseconds(200)).File("ok.pdf", Bytes(1024));
        var stored = StoredDocuments(content, signedIn: true);
        // These 16 bytes do not match the listed size, so a download is due; its failure must
        // leave them in place.
        stored["/lent.pdf"] = "ancienne version";
        using var run = Launch(content, files, Options(stored));
        run.Settle();

        // A byte every 200 ms would take 205 s, and each byte would restart a stall timer: the deadline ends it.
        Assert.Equal(["lent.pdf", "ok.pdf"], files.FileRequests);
        Assert.Equal("ancienne version", run.StoredText("/lent.pdf"));
        Assert.Equal(Bytes(1024), run.StoredBytes("/ok.pdf"));
        Assert.Contains("« lent.pdf » (délai de téléchargement dépassé)", run.Run("log"));
        // Temporary files have names that start with a dot, so none may remain after the failed
        // download.
        Assert.Empty(Directory.GetFiles(run.Data.Root, ".*"));
    }

    [Fact]
    public void After_three_unanswered_downloads_the_rest_counts_as_missing_and_a_retry_fetches_it()
    {
        using var content = SignedInContent();
        using var files = new FileServer
        {
            List = FileServer.ListOf(("a.pdf", "1"), ("b.pdf", "1"), ("c.pdf", "1"), ("la.pdf", "1"), ("d.pdf", "1"), ("e.pdf", "1")),
        };
        foreach (var name in new[] { "a.pdf", "b.pdf", "c.pdf", "d.pdf", "e.pdf" }) files.File(name, Bytes(1024));
        // A held file is requested but gets no answer until Release, so each of the three runs
        // into its deadline.
        foreach (var name in new[] { "a.pdf", "b.pdf", "c.pdf" }) files.Hold(name);
        var stored = StoredDocuments(content, signedIn: true);
        // Already stored at its listed size, so it is neither requested nor counted among the
        // missing files.
        stored["/la.pdf"] = new string('l', 1024);
        using var run = Launch(content, files, Options(stored), trackWidth: 600);
        // Three deadlines of about two seconds run out one after the other before the walk ends.
        run.Settle(60);

        Assert.Equal(["a.pdf", "b.pdf", "c.pdf"], files.FileRequests);
        // The bar is full, 600 of 600, though five files are missing: files given up count as
        // progress too.
        Assert.Equal(600f, FillWidth(run), 3);
        Assert.Equal("5 fichiers n'ont pas pu être téléchargés (a.pdf, b.pdf, c.pdf et 2 autres) : vérifiez la connexion, puis touchez « Réessayer ».",
            run.Run("expect-hidden SyncScreen\nexpect-shown Chaudières\nexpect-shown MissingFiles\ntext MissingFilesText").TrimEnd('\n'));

        // Released before the click, so that the retry finds no gate and is answered at once.
        foreach (var name in new[] { "a.pdf", "b.pdf", "c.pdf" }) files.Release(name);
        run.Run("click ReessayerFichiers");
        run.Settle();

        // The first three requests belong to the first walk, the other five to the retry, which
        // asks for the missing files only.
        Assert.Equal(["a.pdf", "b.pdf", "c.pdf", "a.pdf", "b.pdf", "c.pdf", "d.pdf", "e.pdf"], files.FileRequests);
        Assert.Equal(Bytes(1024), run.StoredBytes("/e.pdf"));
        run.Run("expect-hidden MissingFiles\nexpect-hidden SyncScreen\nexpect-hidden LoginPanel");
        // The retry must not build the menu a second time, which would leave two buttons of this
        // name.
        Assert.Single(run.Stage.FindAllWithTag("BT_Menu"), node => node.Name == "Chaudières");
    }

    [Fact]
    public void Answers_cut_short_fail_their_own_file_only_and_the_walk_fetches_the_rest()
    {
        using var content = SignedInContent();
        using var files = new FileServer
        {
            List = FileServer.ListOf(("a.pdf", "8"), ("b.pdf", "8"), ("c.pdf", "8"), ("d.pdf", "1"), ("e.pdf", "1")),
        };
        // Each answer announces 8192 bytes and ends after 100. That makes three failures in a row,
        // as with unanswered files, but the server did answer, so the walk goes on to d.pdf.
        foreach (var name in new[] { "a.pdf", "b.pdf", "c.pdf" }) files.File(name, Bytes(8192), cutAfter: 100);
        files.File("d.pdf", Bytes(1024)).File("e.pdf", Bytes(1024));
        using var run = Launch(content, files, Options(StoredDocuments(content, signedIn: true)));
        run.Settle();

        Assert.Equal(["a.pdf", "b.pdf", "c.pdf", "d.pdf", "e.pdf"], files.FileRequests);
        Assert.Equal(Bytes(1024), run.StoredBytes("/e.pdf"));
        Assert.DoesNotContain("Connexion perdue", run.Run("log"));
        Assert.Equal("3 fichiers n'ont pas pu être téléchargés (a.pdf, b.pdf, c.pdf) : vérifiez la connexion, puis touchez « Réessayer ».",
            run.Run("text MissingFilesText").TrimEnd('\n'));
    }

    [Fact]
    public void Answers_with_an_error_status_do_not_count_as_a_lost_connection()
    {
        using var content = SignedInContent();
        // Only ok.pdf is given to the server, so the three names before it are answered with 404.
        using var files = new FileServer { List = FileServer.ListOf(("x.pdf", "1"), ("y.pdf", "1"), ("z.pdf", "1"), ("ok.pdf", "1")) };
        files.File("ok.pdf", Bytes(1024));
        using var run = Launch(content, files, Options(StoredDocuments(content, signedIn: true)));
        run.Settle();

        Assert.Equal(["x.pdf", "y.pdf", "z.pdf", "ok.pdf"], files.FileRequests);
        Assert.Equal("3 fichiers n'ont pas pu être téléchargés (x.pdf, y.pdf, z.pdf) : vérifiez la connexion, puis touchez « Réessayer ».",
            run.Run("text MissingFilesText").TrimEnd('\n'));
    }

    [Fact]
    public void A_length_the_server_lies_about_reserves_no_more_than_the_listed_size()
    {
        using var content = SignedInContent();
        using var files = new FileServer { List = FileServer.ListOf(("gros.mp4", "1")) };
        // Announces 1 GiB, sends 1024 bytes, then hangs until "fin" is released, which keeps the
        // temporary file open while the test measures it.
        files.Lying("gros.mp4", Bytes(1024), claimedLength: 1L << 30, thenHold: "fin");
        using var run = Launch(content, files, new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) });
        // Its room is reserved as the temporary file opens, before the first byte is written to it.
        var end = DateTime.UtcNow.AddSeconds(10);
        string[] temporary;
        // Settle cannot be used yet, as the held download keeps the walk from ending. Frames are
        // run by hand until the temporary file holds its 1024 bytes, for ten seconds at most.
        while ((temporary = Directory.GetFiles(run.Data.Root, ".*.resume")).Length == 0 || new FileInfo(temporary[0]).Length < 1024)
        {
            Assert.True(DateTime.UtcNow < end, "le fichier n'a pas reçu ses octets");
            run.Frame();
            Thread.Sleep(5);
        }

        // Up to 1 MiB leaves room for the file system's own rounding, yet is far below the
        // announced 1 GiB.
        Assert.InRange(AllocatedBytes(Assert.Single(temporary)), 0, 1L << 20);
        // The server now drops the connection, so the download fails and its temporary file must
        // go.
        files.Release("fin");
        run.Settle();
        Assert.Empty(Directory.GetFiles(run.Data.Root, ".*"));
    }

    [Fact]
    public void A_name_of_255_bytes_is_downloaded_like_any_other()
    {
        // 251 + 4 = 255 bytes, the longest file name common Linux file systems take: a temporary
        // name made by lengthening it would not fit.
        var name = new string('n', 251) + ".pdf";
        using var content = SignedInContent();
        using var files = new FileServer { List = FileServer.ListOf((name, "1")) };
        files.File(name, Bytes(1024));
        using var run = Launch(content, files, new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) });
        run.Settle();

        Assert.Equal(Bytes(1024), run.StoredBytes("/" + name));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_run_are_swept_at_start_and_nothing_else()
    {
        using var content = SignedInContent();
        using var files = new FileServer();
        var stored = StoredDocuments(content, signedIn: true);
        // The sweep goes by the whole form of the name, a dot, 32 hexadecimal digits and a known
        // ending. The two names to keep each have only a part of it.
        stored["/.0123456789abcdef0123456789abcdef.part"] = "reste";
        stored["/.fedcba9876543210fedcba9876543210.tmp"] = "reste";
        stored["/.notes"] = "à garder";
        stored["/fiche.pdf.part"] = "à garder";
        // Kept bytes with their validator wait for a resume; either half alone is of no use.
        stored["/.aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.resume"] = "à reprendre";
        stored["/.aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.validator"] = "\"v1\"";
        stored["/.bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb.resume"] = "seul";
        stored["/.cccccccccccccccccccccccccccccccc.validator"] = "\"seul\"";
        using var run = Launch(content, files, new LaunchOptions { DataFiles = stored });
        run.Settle();

        // Four of the eight added files remain. They are sorted because the directory listing
        // promises no order.
        Assert.Equal([".aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.resume", ".aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.validator", ".notes", "fiche.pdf.part"],
            Directory.GetFiles(run.Data.Root).Select(Path.GetFileName).Where(n => n!.StartsWith('.') || n.Contains("part")).Order(StringComparer.Ordinal));
    }

    /// <summary>Bytes the file system has reserved for the file, whatever its length says.</summary>
    private static long AllocatedBytes(string path)
    {
        // GNU stat prints the number of allocated blocks and the size of each: "8 512" gives 4096
        // bytes. The output is read to its end before waiting, so a full pipe cannot block the
        // process.
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%b %B", path]) { RedirectStandardOutput = true })!;
        var parts = stat.StandardOutput.ReadToEnd().Split(' ', StringSplitOptions.TrimEntries);
        stat.WaitForExit();
        return long.Parse(parts[0], CultureInfo.InvariantCulture) * long.Parse(parts[1], CultureInfo.InvariantCulture);
    }
}
