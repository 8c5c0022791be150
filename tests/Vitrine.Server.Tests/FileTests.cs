/*
 * Checks the file list at /brelo/index.php and the downloads under /brelo/datas_STR/. Each test
 * starts its own TestServer, puts files straight into FilesDir and compares the answers with what
 * it wrote. The list tests cover sizes, hashes, the names left out and how long a list waits for a
 * hash; most read entries through FileList, which FileHashTests also uses. The download tests
 * cover headers, ranges, resumed transfers and names that must not be reachable.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Xml.Linq;
using Microsoft.Extensions.Time.Testing;
using Vitrine.Server.Options;

namespace Vitrine.Server.Tests;

public sealed class FileTests
{
    /// <summary>
    /// Halves go to the even neighbour: 512 bytes is 0.5 KiB and gives 0, 1536 is 1.5 and gives 2,
    /// 2560 is 2.5 and also gives 2, 3584 is 3.5 and gives 4. One byte above a half, as with 513 or
    /// 2561, rounds up.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(512, 0)]
    [InlineData(513, 1)]
    [InlineData(1536, 2)]
    [InlineData(2560, 2)]
    [InlineData(2561, 3)]
    [InlineData(3584, 4)]
    public async Task File_list_size_is_kib_rounded_half_to_even(int bytes, int kib)
    {
        await using var server = await TestServer.StartAsync();
        server.WriteFile("f.bin", bytes);

        var entry = (await FileList(server)).Single();

        Assert.Equal(kib.ToString(CultureInfo.InvariantCulture), entry.Attribute("size")?.Value);
    }

    [Fact]
    public async Task Each_entry_carries_the_sha256_of_its_file_after_its_size()
    {
        await using var server = await TestServer.StartAsync();
        byte[] brochure = [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 31))];
        File.WriteAllBytes(Path.Combine(server.FilesDir, "brochure.pdf"), brochure);
        server.WriteFile("vide.txt", 0);

        var text = await server.Client.GetStringAsync("/brelo/index.php");

        // Compares the raw text, so attribute order and the absence of whitespace count too. 5000
        // bytes is about 4.88 KiB, hence size 5. An empty file still carries a hash, that of zero
        // bytes.
        Assert.Equal("<xml><data>" +
            $"<fichier size=\"5\" sha256=\"{FileHashTests.Sha256(brochure)}\">brochure.pdf</fichier>" +
            $"<fichier size=\"0\" sha256=\"{FileHashTests.Sha256([])}\">vide.txt</fichier>" +
            "</data></xml>", text);
    }

    [Fact]
    public async Task A_named_pipe_among_the_files_holds_neither_the_list_nor_the_server_stop()
    {
        await using var server = await TestServer.StartAsync();
        // Opening a named pipe for reading normally blocks until something opens it for writing,
        // and nothing does here. Waiting for mkfifo to exit makes sure the pipe exists before the
        // list is asked for. The stop is exercised when the server is disposed at the end of the
        // test.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(server.FilesDir, "tube")])) mkfifo.WaitForExit();

        var entry = (await FileList(server)).Single();

        // The pipe is listed as if it were an empty file, with the hash of zero bytes.
        Assert.Equal(FileHashTests.Sha256([]), entry.Attribute("sha256")?.Value);
    }

    [Fact]
    public async Task A_list_does_not_wait_past_its_time_for_a_hash_and_a_later_list_has_it()
    {
        // This clock moves only when the test advances it, so the time limit is reached without
        // real waiting and cannot run out early on a slow machine.
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var reading = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var server = await TestServer.StartAsync(options => options with
        {
            Clock = clock,
            BeforeHashing = name =>
            {
                // TrySetResult tolerates the hook being called more than once, where SetResult
                // would throw the second time.
                reading.TrySetResult();
                return release.Task;
            },
        });
        byte[] video = [.. Enumerable.Range(0, 3000).Select(i => (byte)i)];
        File.WriteAllBytes(Path.Combine(server.FilesDir, "video.mp4"), video);

        var first = server.Client.GetStringAsync("/brelo/index.php");
        // The clock is advanced only once hashing has begun and is held by release, so the first
        // list has to give up on a hash that is really under way.
        await reading.Task;
        clock.Advance(ServerOptions.DefaultHashWait);
        var unhashed = XElement.Parse(await first).Element("data")!.Element("fichier")!;
        release.SetResult();
        // The clock is not advanced again, so this list can wait until the released hashing has
        // finished.
        var hashed = (await FileList(server)).Single();

        // The late hash is left out altogether rather than sent empty. The size does not depend on
        // it: 3000 bytes is about 2.93 KiB, so 3.
        Assert.Equal(["size"], unhashed.Attributes().Select(attribute => attribute.Name.LocalName));
        Assert.Equal("3", unhashed.Attribute("size")!.Value);
        Assert.Equal(FileHashTests.Sha256(video), hashed.Attribute("sha256")?.Value);
    }

    [Fact]
    public async Task File_list_holds_direct_visible_files_only_with_names_escaped()
    {
        await using var server = await TestServer.StartAsync();
        server.WriteContent("ver.xml", "<xml/>");
        server.WriteFile("Tarif & remises <2025>.pdf", 10);
        server.WriteFile("b.jpg", 10);
        server.WriteFile(".cache", 10);
        Directory.CreateDirectory(Path.Combine(server.FilesDir, "sous-dossier"));
        File.WriteAllText(Path.Combine(server.FilesDir, "sous-dossier", "c.pdf"), "x");
        // The link points to an existing document, so its absence from the list comes from its
        // being a link and not from a missing target.
        File.CreateSymbolicLink(Path.Combine(server.FilesDir, "lien.txt"), Path.Combine(server.ContentDir, "ver.xml"));

        var text = await server.Client.GetStringAsync("/brelo/index.php");
        var names = (await FileList(server)).Select(entry => entry.Value);

        // The raw text shows the escaping, which parsing undoes; the parsed names below show that
        // the real name comes back intact.
        Assert.Contains("Tarif &amp; remises &lt;2025&gt;.pdf", text);
        // The expected order is ordinal: "T" (0x54) sorts before "b" (0x62), where a usual
        // culture-aware sort would put b.jpg first.
        Assert.Equal(["Tarif & remises <2025>.pdf", "b.jpg"], names);
    }

    [Fact]
    public async Task Names_the_program_writes_for_itself_are_neither_listed_nor_served()
    {
        await using var server = await TestServer.StartAsync();
        // Includes other casings, a name with an added suffix and a numbered outbox name, so
        // matching an exact list of names would not be enough.
        string[] reserved = ["ver.xml", "data.xml", "dataACC.xml", "dataUSR.xml", "dataUserSet.xml", "DATAPerso.xml",
            "fav.xml", "FAV.XML", "fav.xml.illisible", "syncState.xml", "outbox-0000000000000000001-share.json"];
        foreach (var name in reserved) server.WriteFile(name, 10);
        server.WriteFile("notice.pdf", 10);

        var names = (await FileList(server)).Select(entry => entry.Value);

        Assert.Equal(["notice.pdf"], names);
        // These files exist in the folder, so a 404 means the name itself is refused and not that
        // nothing was found.
        foreach (var name in reserved)
            Assert.Equal(HttpStatusCode.NotFound, (await server.Client.GetAsync("/brelo/datas_STR/" + name)).StatusCode);
    }

    [Fact]
    public async Task Without_files_folder_the_list_is_empty()
    {
        await using var server = await TestServer.StartAsync();
        // This overload deletes only an empty directory, so no file may be written before it.
        Directory.Delete(server.FilesDir);

        var response = await server.Client.GetAsync("/brelo/index.php");

        Assert.Equal("text/xml; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        Assert.Equal("<xml><data></data></xml>", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_file_is_served_whole_with_its_type_and_validators()
    {
        await using var server = await TestServer.StartAsync();
        var bytes = Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(Path.Combine(server.FilesDir, "clip été.mp4"), bytes);

        // The name is sent as percent-encoded UTF-8: %20 is the space and each %C3%A9 is an é.
        var response = await server.Client.GetAsync("/brelo/datas_STR/clip%20%C3%A9t%C3%A9.mp4");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("video/mp4", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(bytes, await response.Content.ReadAsByteArrayAsync());
        Assert.NotNull(response.Headers.ETag);
        Assert.NotNull(response.Content.Headers.LastModified);

        using var conditional = new HttpRequestMessage(HttpMethod.Get, "/brelo/datas_STR/clip%20%C3%A9t%C3%A9.mp4");
        // Sending back the entity tag just received must give 304, which shows that the tag stays
        // the same while the file does.
        conditional.Headers.IfNoneMatch.Add(response.Headers.ETag!);
        Assert.Equal(HttpStatusCode.NotModified, (await server.Client.SendAsync(conditional)).StatusCode);
    }

    [Theory]
    [InlineData("page.html", true)]
    [InlineData("page.htm", true)]
    [InlineData("page.xhtml", true)]
    [InlineData("dessin.svg", true)]
    [InlineData("flux.xml", true)]
    [InlineData("notice.pdf", false)]
    [InlineData("photo.jpg", false)]
    [InlineData("clip.mp4", false)]
    [InlineData("sans-extension", false)]
    public async Task A_file_is_never_sniffed_nor_run_on_this_origin_and_what_shows_as_a_page_is_a_download(string name, bool download)
    {
        await using var server = await TestServer.StartAsync();
        server.WriteFile(name, 10);

        var response = await server.Client.GetAsync("/brelo/datas_STR/" + name);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Assert.Single also fails when the header is sent twice or with several values.
        Assert.Equal("nosniff", Assert.Single(response.Headers.GetValues("X-Content-Type-Options")));
        Assert.Equal("sandbox", Assert.Single(response.Headers.GetValues("Content-Security-Policy")));
        var disposition = response.Content.Headers.ContentDisposition;
        // For the other types the header is expected to be absent, which makes disposition null,
        // and not to be "inline".
        Assert.Equal(download ? "attachment" : null, disposition?.DispositionType);
        if (download) Assert.Equal(name, disposition!.FileNameStar);
    }

    /// <summary>
    /// Both ends of a byte range are inclusive. In a file of 3000 bytes, "2900-" runs to the last
    /// byte, 2999, and "-50" means the final 50 bytes, 2950 to 2999.
    /// </summary>
    [Theory]
    [InlineData("bytes=100-199", 100, 199)]
    [InlineData("bytes=2900-", 2900, 2999)]
    [InlineData("bytes=-50", 2950, 2999)]
    public async Task A_range_request_gets_that_part_of_the_file(string range, int first, int last)
    {
        await using var server = await TestServer.StartAsync();
        var bytes = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(Path.Combine(server.FilesDir, "v.mp4"), bytes);
        using var request = new HttpRequestMessage(HttpMethod.Get, "/brelo/datas_STR/v.mp4");
        request.Headers.Range = RangeHeaderValue.Parse(range);

        var response = await server.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal($"bytes {first}-{last}/3000", response.Content.Headers.ContentRange?.ToString());
        // The end of a C# range is exclusive, hence last + 1: 100 to 199 is bytes[100..200], 100
        // bytes.
        Assert.Equal(bytes[first..(last + 1)], await response.Content.ReadAsByteArrayAsync());
    }

    // A download cut short asks for the rest with the validator it got: the rest while the file is the same,
    // the whole file again once it changed.
    [Theory]
    [InlineData(true, false, HttpStatusCode.PartialContent)]
    [InlineData(true, true, HttpStatusCode.OK)]
    [InlineData(false, false, HttpStatusCode.PartialContent)]
    [InlineData(false, true, HttpStatusCode.OK)]
    public async Task A_resumed_download_gets_the_rest_only_while_its_validator_matches(bool byEntityTag, bool changedSince, HttpStatusCode status)
    {
        await using var server = await TestServer.StartAsync();
        var path = Path.Combine(server.FilesDir, "film.mp4");
        // Inverting the bits changes every byte and keeps the length, so a resumed part taken from
        // the wrong version cannot match, and the size does not give the change away.
        byte[] before = [.. Enumerable.Range(0, 3000).Select(i => (byte)i)], after = [.. before.Select(b => (byte)~b)];
        File.WriteAllBytes(path, before);
        // Last-Modified is sent in whole seconds, so two quick writes could share a value. Fixed
        // times an hour apart keep the date cases from depending on when the test runs.
        File.SetLastWriteTimeUtc(path, new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc));
        // Must come before the change: the validators sent below are those of the first version.
        var first = await server.Client.GetAsync("/brelo/datas_STR/film.mp4");
        if (changedSince)
        {
            File.WriteAllBytes(path, after);
            File.SetLastWriteTimeUtc(path, new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc));
        }
        var served = changedSince ? after : before;
        using var resume = new HttpRequestMessage(HttpMethod.Get, "/brelo/datas_STR/film.mp4");
        resume.Headers.Range = new RangeHeaderValue(1200, null);
        resume.Headers.IfRange = byEntityTag
            ? new RangeConditionHeaderValue(first.Headers.ETag!)
            : new RangeConditionHeaderValue(first.Content.Headers.LastModified!.Value);

        var response = await server.Client.SendAsync(resume);

        Assert.Equal(status, response.StatusCode);
        // A 200 carries the current file from byte 0, while a 206 carries only the bytes from 1200
        // on, 1800 of them.
        Assert.Equal(status == HttpStatusCode.OK ? served : served[1200..], await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_range_past_the_end_is_416()
    {
        await using var server = await TestServer.StartAsync();
        server.WriteFile("v.mp4", 100);
        using var request = new HttpRequestMessage(HttpMethod.Get, "/brelo/datas_STR/v.mp4");
        // The file has 100 bytes, positions 0 to 99, so a range starting at 500 overlaps none of
        // them.
        request.Headers.Range = RangeHeaderValue.Parse("bytes=500-600");

        var response = await server.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
    }

    [Theory]
    [InlineData("/brelo/datas_STR/../ver.xml")]
    [InlineData("/brelo/datas_STR/%2e%2e/ver.xml")]
    [InlineData("/brelo/datas_STR/%2E%2E%2Fver.xml")]
    [InlineData("/brelo/datas_STR/..%5Cver.xml")]
    [InlineData("/brelo/datas_STR/%2e%2e")]
    [InlineData("/brelo/datas_STR/%2Fetc%2Fhostname")]
    [InlineData("/brelo/datas_STR//etc/hostname")]
    [InlineData("/brelo/datas_STR/sous-dossier/c.pdf")]
    [InlineData("/brelo/datas_STR/sous-dossier%2Fc.pdf")]
    [InlineData("/brelo/datas_STR/.cache")]
    [InlineData("/brelo/datas_STR/lien.txt")]
    [InlineData("/brelo/datas_STR/absent.pdf")]
    public async Task Names_outside_files_hidden_or_linked_are_404(string path)
    {
        // The targets inside the server's folders are created first, so apart from absent.pdf
        // those cases get 404 because the name is refused, not because the file is missing.
        await using var server = await TestServer.StartAsync();
        server.WriteContent("ver.xml", "<xml/>");
        server.WriteFile(".cache", 10);
        Directory.CreateDirectory(Path.Combine(server.FilesDir, "sous-dossier"));
        File.WriteAllText(Path.Combine(server.FilesDir, "sous-dossier", "c.pdf"), "x");
        File.CreateSymbolicLink(Path.Combine(server.FilesDir, "lien.txt"), Path.Combine(server.ContentDir, "ver.xml"));

        // System.Uri collapses dot segments such as /../ before a request is sent, which would
        // alter the very paths under test; hence GetRawAsync in place of Client.GetAsync.
        var response = await server.GetRawAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// GetStringAsync throws on a failure status, so callers get entries only from a successful
    /// answer, in the order the server listed them.
    /// </summary>
    internal static async Task<XElement[]> FileList(TestServer server)
    {
        var document = XDocument.Parse(await server.Client.GetStringAsync("/brelo/index.php"));
        return document.Root!.Element("data")!.Elements("fichier").ToArray();
    }
}
