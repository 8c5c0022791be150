using System.Security.Cryptography;
using Vitrine.App.Tests.Harness;
using static Vitrine.App.Tests.Sync.SyncFixture;

namespace Vitrine.App.Tests.Sync;

/// <summary>A download cut after its first bytes asks for the rest at the next attempt, and ends whole.</summary>
public sealed class ResumeTests
{
    /// <summary>Large enough for its bytes to be kept when cut; the first answer stops at 40 %.</summary>
    private static readonly byte[] Film = RandomNumberGenerator.GetBytes(2 << 20);
    private const int Cut = 40 * (2 << 20) / 100;

    private static string ListOf(byte[] bytes) =>
        $"<xml><data><fichier size=\"2048\" sha256=\"{Convert.ToHexStringLower(SHA256.HashData(bytes))}\">film.mp4</fichier></data></xml>";

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a server that ignores ranges sends it whole: the transfer starts over
    public void A_download_cut_at_40_percent_is_resumed_and_whole(bool honoursRanges)
    {
        using var content = SignedInContent();
        using var files = new FileServer { List = ListOf(Film) };
        files.Resumable("film.mp4", Film, "\"v1\"", cutOnceAfter: Cut, honoursRanges);
        using var run = Launch(content, files, new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) });
        run.Settle();
        Assert.False(run.Data.Exists("/film.mp4"));
        Assert.Equal(Cut, new FileInfo(Assert.Single(Directory.GetFiles(run.Data.Root, ".*.resume"))).Length);

        run.Run("click ReessayerFichiers");
        run.Settle();

        Assert.Equal(["", $"bytes={Cut}-"], files.Ranges);
        Assert.Equal(Film, run.StoredBytes("/film.mp4"));
        Assert.Empty(Directory.GetFiles(run.Data.Root, ".*"));
    }

    [Fact]
    public void Kept_bytes_of_another_version_are_not_used()
    {
        using var content = SignedInContent();
        using var files = new FileServer { List = ListOf(Film) };
        files.Resumable("film.mp4", Film, "\"v1\"", cutOnceAfter: Cut);
        using var run = Launch(content, files, new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) });
        run.Settle();

        // The server has a new version by the retry: its ETag no longer matches what the kept bytes are of.
        var corrected = RandomNumberGenerator.GetBytes(Film.Length);
        files.Resumable("film.mp4", corrected, "\"v2\"", cutOnceAfter: corrected.Length).List = ListOf(corrected);
        run.Run("click ReessayerFichiers");
        run.Settle();

        Assert.Equal(corrected, run.StoredBytes("/film.mp4"));
    }

    [Fact]
    public void Kept_bytes_that_are_already_the_whole_file_end_in_place()
    {
        // A stop between the last byte and the move into place: the real server answers the range with 416.
        var whole = Bytes(2 << 20);
        using var content = SignedInContent().File("film.mp4", whole);
        var served = new FileInfo(Path.Combine(content.Dir, "files", "film.mp4"));
        var key = Convert.ToHexStringLower(SHA256.HashData("film.mp4"u8))[..32];
        var stored = StoredDocuments(content, signedIn: true);
        stored[$"/.{key}.resume"] = System.Text.Encoding.ASCII.GetString(whole);
        stored[$"/.{key}.validator"] = $"\"{served.Length:x}-{served.LastWriteTimeUtc.Ticks:x}\"";
        using var run = AppRun.Launch(content, new LaunchOptions { DataFiles = stored });
        run.Settle();

        Assert.Equal(whole, run.StoredBytes("/film.mp4"));
        Assert.Empty(Directory.GetFiles(run.Data.Root, ".*"));
    }
}
