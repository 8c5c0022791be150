/*
 * Checks which address the walk asks for each file, and that the bytes land under the listed name.
 * One test points the files' address at a separate server, the other serves names with special
 * signs from the catalogue server itself.
 */
using Vitrine.App.Tests.Harness;
using static Vitrine.App.Tests.Sync.SyncFixture;

namespace Vitrine.App.Tests.Sync;

/// <summary>Where the walk fetches the catalogue's files: an organisation may serve them from a static file server.</summary>
public class FileAddressTests
{
    [Fact]
    public void The_walk_fetches_the_files_from_the_catalogue_files_address_setting()
    {
        using var content = SignedInContent();
        using var files = new FileServer { List = FileServer.ListOf(("ok.bin", "1")) };
        files.File("ok.bin", Bytes(1024));
        var options = new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) };
        options.Settings["Images:BaseUrl"] = files.FilesUrl;
        using var run = AppRun.Launch(content, options);
        // The list's address is set on the launched run, before Settle lets the walk finish; the
        // files' address had to be in the settings before launch.
        Synchroniser(run).UrlConfig = files.ListUrl;
        run.Settle();

        Assert.Contains("ok.bin", files.FileRequests);
        Assert.Equal(1024, new FileInfo(Path.Combine(run.Data.Root, "ok.bin")).Length);
    }

    [Fact]
    public void Names_with_address_signs_are_stored_with_their_own_bytes_from_the_catalogue_server()
    {
        // Unescaped, "a#b.pdf" would ask for "a", "q?x.pdf" for "q" and "%41.pdf" for "A.pdf".
        // Those three exist too, with other lengths and bytes, so a wrong address shows as wrong
        // content.
        string[] names = ["a#b.pdf", "q?x.pdf", "%41.pdf", "fiche n°2 été.pdf", "a", "q", "A.pdf"];
        using var content = SignedInContent();
        for (int i = 0; i < names.Length; i++) content.File(names[i], Bytes(1024 * (i + 1), (byte)('a' + i)));
        using var run = AppRun.Launch(content, new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) });
        run.Settle();

        for (int i = 0; i < names.Length; i++) Assert.Equal(Bytes(1024 * (i + 1), (byte)('a' + i)), run.StoredBytes("/" + names[i]));
        run.Run("expect-hidden MissingFiles");
    }
}
