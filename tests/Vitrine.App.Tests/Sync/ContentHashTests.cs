/*
 * Starts one device several times over the same data directory and checks which files the walk
 * fetches, keeps, refuses, removes or marks. Each test writes the file server's list and bytes,
 * calls Start, which launches the application and lets the walk settle, then looks at the
 * requests, the disk and the screen. The server and the folder outlive each run, so requests add
 * up from start to start, and a run is disposed before the next opens the same folder. xUnit
 * builds a new instance for each case, so cases share no state.
 */
using System.Security.Cryptography;
using Vitrine.App.Tests.Harness;
using static Vitrine.App.Tests.Sync.SyncFixture;

namespace Vitrine.App.Tests.Sync;

/// <summary>
/// Files judged by the hash the list gives, withdrawn files removed, and marks on what came: the walk
/// against a file server of the test's own, over several starts of one device.
/// </summary>
public sealed class ContentHashTests : IDisposable
{
    /// <summary>
    /// Both arrays are 3000 bytes long and so are listed at the same size: 3000 / 1024 = 2.93,
    /// rounded to 3. Only the hash can tell them apart.
    /// </summary>
    private static readonly byte[] Served = Bytes(3000, (byte)'n');
    private static readonly byte[] SameSizeOther = Bytes(3000, (byte)'o');

    private readonly ServerContent content = SignedInContent();
    private readonly FileServer files = new();
    private readonly string folder = Directory.CreateTempSubdirectory("vitrine-hash-").FullName;

    private static string Sha(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>
    /// The name goes into the XML unescaped, so it must hold no markup characters.
    /// </summary>
    private static string Entry(string name, byte[] bytes, bool withHash = true) =>
        $"<fichier size=\"{Math.Round(bytes.Length / 1024.0, MidpointRounding.ToEven)}\"{(withHash ? $" sha256=\"{Sha(bytes)}\"" : "")}>{name}</fichier>";

    private static string ListOf(params string[] entries) => "<xml><data>" + string.Concat(entries) + "</data></xml>";

    /// <summary>One start of the device: its data directory is kept from one start to the next.</summary>
    private AppRun Start(Dictionary<string, string>? stored = null)
    {
        // Without stored documents nothing is added to the folder: a later start lives on what the
        // earlier one left there.
        var options = new LaunchOptions { Folder = folder, DataFiles = stored ?? new() };
        var run = Launch(content, files, options);
        run.Settle();
        return run;
    }

    private Dictionary<string, string> FirstStart() => StoredDocuments(content, signedIn: true);

    [Theory]
    [InlineData("same size, other hash", true, true)]
    [InlineData("same hash", true, false)]
    [InlineData("same size, no hash listed", false, false)]
    public void A_listed_hash_decides_where_the_size_would_not(string stored, bool listsHash, bool fetched)
    {
        var before = stored == "same hash" ? Served : SameSizeOther;
        files.File("fiche.pdf", Served).List = ListOf(Entry("fiche.pdf", Served, listsHash));
        var first = FirstStart();
        // Stored files are given as text, so the bytes pass through ASCII, which would turn any
        // byte above 127 into a question mark.
        using (var run = Start(first.Append(KeyValuePair.Create("/fiche.pdf", System.Text.Encoding.ASCII.GetString(before))).ToDictionary()))
        {
            // With no hash listed, the stored 3 KiB match the listed size, so the other bytes stay
            // and nothing is requested.
            Assert.Equal(fetched ? ["fiche.pdf"] : [], files.FileRequests);
            Assert.Equal(fetched ? Served : before, run.StoredBytes("/fiche.pdf"));
        }
    }

    [Fact]
    public void Bytes_that_do_not_have_the_listed_hash_are_not_kept()
    {
        // The answer has the listed size and is complete, so the hash is the only ground for
        // refusing it.
        files.File("fiche.pdf", SameSizeOther).List = ListOf(Entry("fiche.pdf", Served));
        using var run = Start(FirstStart());

        Assert.False(run.Data.Exists("/fiche.pdf"));
        Assert.Contains("contenu différent de l'empreinte annoncée", run.Run("log"));
        run.Run("expect-shown MissingFiles");
    }

    [Fact]
    public void A_file_is_hashed_again_only_once_it_changed()
    {
        files.File("fiche.pdf", Served).List = ListOf(Entry("fiche.pdf", Served));
        using (Start(FirstStart())) { }
        var path = Path.Combine(folder, "data", "fiche.pdf");
        // Read before the overwrite, which would change it.
        var time = File.GetLastWriteTimeUtc(path);

        // Other bytes under the same length and time: the record is trusted, the file is not read.
        File.WriteAllBytes(path, SameSizeOther);
        File.SetLastWriteTimeUtc(path, time);
        // Requests are counted since the first start: a single one means that this start fetched
        // nothing.
        using (Start()) Assert.Equal(["fiche.pdf"], files.FileRequests);

        // A new time: hashed again, found other, fetched.
        File.SetLastWriteTimeUtc(path, time.AddMinutes(1));
        using var third = Start();
        Assert.Equal(["fiche.pdf", "fiche.pdf"], files.FileRequests);
        Assert.Equal(Served, third.StoredBytes("/fiche.pdf"));
    }

    [Fact]
    public void Files_the_list_withdrew_are_removed_but_never_others_nor_after_an_empty_or_failed_list()
    {
        files.File("a.pdf", Served).File("b.pdf", Served).List = ListOf(Entry("a.pdf", Served), Entry("b.pdf", Served));
        var first = FirstStart();
        // Neither this file nor fav.xml was ever listed, so their absence from a list must not
        // remove them.
        first["/mien.txt"] = "le fichier de l'utilisateur";
        first["/fav.xml"] = "<xml><meta></meta></xml>\n";
        using (Start(first)) { }

        files.List = ListOf();
        using (var empty = Start()) Assert.Contains("aucun fichier retiré", empty.Run("log"));
        // This text is no file list at all. The check below comes after both starts, so it covers
        // the empty list too.
        files.List = "<html>500</html>";
        using (Start()) { }
        Assert.True(File.Exists(Path.Combine(folder, "data", "b.pdf")));

        // A list that still has an entry is believed, so b.pdf, now absent from it, goes.
        files.List = ListOf(Entry("a.pdf", Served));
        using var later = Start();
        Assert.False(later.Data.Exists("/b.pdf"));
        Assert.All(["/a.pdf", "/mien.txt", "/fav.xml"], name => Assert.True(later.Data.Exists(name), name));
    }

    [Fact]
    public void What_came_at_a_later_walk_is_marked_until_opened_and_the_marks_outlive_a_restart()
    {
        files.File("fiche.pdf", Served).List = ListOf(Entry("fiche.pdf", Served));
        using (var first = Start(FirstStart()))
            first.Run("click Chaudières\nwait\nexpect-hidden Fiche/Nouveau");

        files.File("fiche.pdf", SameSizeOther).List = ListOf(Entry("fiche.pdf", SameSizeOther));
        // The file is not opened here, so its mark must still be there at the third start, which
        // has nothing new to fetch.
        using (var second = Start())
            Assert.Equal("Mis à jour\n", second.Run("click Chaudières\nwait\nexpect-shown Fiche/Nouveau\ntext Fiche/Nouveau"));

        using var third = Start();
        third.Run("click Chaudières\nwait\nexpect-shown Fiche/Nouveau\nclick Fiche\nexpect-hidden Fiche/Nouveau");
        third.Run("click Chaudières\nwait\nexpect-hidden Fiche/Nouveau");
    }

    [Fact]
    public void The_profile_says_when_the_last_complete_synchronisation_ended()
    {
        files.File("fiche.pdf", Served).List = ListOf(Entry("fiche.pdf", Served));
        using var run = Start(FirstStart());

        // Yesterday is accepted as well, for a run that passes midnight between the walk and the
        // reading.
        Assert.Matches(@"^Dernière synchronisation : (aujourd'hui|hier) à \d\d:\d\d\n$",
            run.Run("click Profil\nframes 2\ntext LastSync"));
    }

    public void Dispose()
    {
        files.Dispose();
        content.Dispose();
        AppRun.DeleteFolder(folder);
    }
}
