/*
 * Exercises the stage's web client against a real HTTP server on the local machine, covering text,
 * forms, downloads, offline mode, time-outs and size limits. Requests start inside the stage's
 * task scope and finish only as frames run, so most tests go through OnStage, which starts the
 * request, settles the stage and returns the result. Failures are expected as values (false, 0,
 * empty text) and not as exceptions. What the server received is read back from its LastForm.
 */
using System.Text;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Web;

namespace Vitrine.Platform.Tests.Web;

public class HttpWebClientTests : IAsyncLifetime
{
    private LoopbackServer server = null!;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the server, its port and
    /// LastForm are not shared between cases.
    /// </summary>
    public async Task InitializeAsync() => server = await LoopbackServer.StartAsync();
    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>Starts a request on the stage's UI thread and runs frames until its continuation has run.</summary>
    private static T OnStage<T>(TestStage t, Func<IWebClient, Task<T>> request)
    {
        Task<T> task;
        // Only the call itself is made inside the scope; it is left before the frames run.
        using (t.Stage.Tasks.Enter()) task = request(t.Stage.Web);
        // Checked before any frame runs: a pending request must keep the stage busy, even one that
        // cannot succeed, such as the malformed address below.
        Assert.False(t.Stage.IsIdle);
        t.Settle();
        Assert.True(task.IsCompletedSuccessfully);
        return task.Result;
    }

    [Fact]
    public void Text_status_and_outcome()
    {
        using var t = new TestStage();
        Assert.Equal(new WebText(true, 200, "héllo <xml/>"), OnStage(t, w => w.GetText(server.Address + "/text")));
        Assert.Equal(new WebText(true, 404, "pas là"), OnStage(t, w => w.GetText(server.Address + "/missing")));
        // Nothing is expected to listen on port 1, so the connection is refused. That gives false
        // and status 0, whereas the 404 above still counts as connected and keeps its body.
        Assert.Equal(new WebText(false, 0, ""), OnStage(t, w => w.GetText("http://127.0.0.1:1/nothing")));
        Assert.True(OnStage(t, w => w.GetOutcome(server.Address + "/text")));
        Assert.False(OnStage(t, w => w.GetOutcome(server.Address + "/missing")));
        Assert.False(OnStage(t, w => w.GetOutcome("pas une adresse")));
    }

    /// <summary>The charset when one is named and known, else the body's mark or declaration, else UTF-8.</summary>
    [Theory]
    [InlineData("text/xml", "iso-8859-1", "<?xml version=\"1.0\" encoding=\"ISO-8859-1\"?><xml a=\"Catégorie\"/>")]
    [InlineData("application/xml", "windows-1252", "<?xml version='1.0' encoding='windows-1252'?><xml>Prix en € – 12</xml>")]
    [InlineData("text/xml; charset=utf-8", "utf-8", "<?xml version=\"1.0\" encoding=\"ISO-8859-1\"?><xml a=\"Catégorie\"/>")]
    [InlineData("text/xml; charset=\"ISO-8859-1\"", "iso-8859-1", "<xml a=\"Catégorie\"/>")]
    [InlineData("text/xml; charset=x-inconnu", "utf-8", "<xml a=\"Catégorie\"/>")]
    [InlineData("text/xml", "utf-16", "<?xml version=\"1.0\" encoding=\"UTF-16\"?><xml a=\"Catégorie\"/>")]
    [InlineData("text/xml; charset=utf-8", "utf-8-bom", "<xml a=\"Catégorie\"/>")]
    [InlineData("text/html", "utf-8", "<!DOCTYPE html><p>Erreur – réessayez</p>")]
    [InlineData("text/plain", "utf-8", "pas du XML : é")]
    public void Text_is_decoded_by_charset_then_by_what_the_body_declares_then_as_UTF8(string contentType, string written, string text)
    {
        // GetBytes never writes a byte order mark, so the two cases that need one put the preamble
        // in front by hand. For the others, the code pages provider returns null for a name it
        // does not carry, and the built-in lookup takes over.
        byte[] bytes = written switch
        {
            "utf-16" => [.. Encoding.Unicode.Preamble, .. Encoding.Unicode.GetBytes(text)],
            "utf-8-bom" => [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(text)],
            _ => (CodePagesEncodingProvider.Instance.GetEncoding(written) ?? Encoding.GetEncoding(written)).GetBytes(text),
        };
        // Base64 may contain '+', which a query string reads as a space, so the body is escaped as
        // well as the content type.
        var url = $"{server.Address}/bytes?type={Uri.EscapeDataString(contentType)}&body={Uri.EscapeDataString(Convert.ToBase64String(bytes))}";
        using var t = new TestStage();
        Assert.Equal(new WebText(true, 200, text), OnStage(t, w => w.GetText(url)));
    }

    [Fact]
    public void Form_fields_go_in_order_utf8_url_encoded()
    {
        using var t = new TestStage();
        var fields = new List<KeyValuePair<string, string>> { new("user", "é&="), new("a", "x y"), new("z", "") };
        Assert.Equal(200, OnStage(t, w => w.PostForm(server.Address + "/form", fields)));
        // The two UTF-8 bytes of é become %C3%A9, the '&' and '=' inside a value are escaped so
        // they do not split fields, a space becomes '+', and the empty field stays as "z=".
        Assert.Equal("application/x-www-form-urlencoded; charset=utf-8|user=%C3%A9%26%3D&a=x+y&z=", server.LastForm);
        Assert.Equal(0, OnStage(t, w => w.PostForm("http://127.0.0.1:1/form", fields)));
        Assert.Equal(404, OnStage(t, w => w.PostForm(server.Address + "/nulle-part", fields)));
    }

    [Fact]
    public void Download_moves_a_complete_file_into_place_and_leaves_nothing_on_failure()
    {
        using var t = new TestStage();
        var target = Path.Combine(t.Folder, "data", "doc.pdf");
        var ok = OnStage(t, w => w.Download(server.Address + "/file", target));
        Assert.True(ok.Succeeded);
        Assert.Equal(LoopbackServer.FileBytes, File.ReadAllBytes(target));

        // Old content is put in place first, to show that none of the three failures touches it:
        // an error status, a body cut short, and a refused connection.
        File.WriteAllText(target, "ancien");
        Assert.False(OnStage(t, w => w.Download(server.Address + "/missing", target)).Succeeded);
        Assert.False(OnStage(t, w => w.Download(server.Address + "/cut", target)).Succeeded);
        Assert.False(OnStage(t, w => w.Download("http://127.0.0.1:1/x", target)).Succeeded);
        Assert.Equal("ancien", File.ReadAllText(target));
        // The folder holds the target alone, so the transfer that broke off after its first bytes
        // left no partial file beside it.
        Assert.Equal(new[] { "doc.pdf" }, Directory.GetFiles(Path.GetDirectoryName(target)!).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_download_goes_on_while_the_UI_thread_is_busy()
    {
        using var t = new TestStage();
        var target = Path.Combine(t.Folder, "data", "doc.pdf");
        Task<DownloadResult> download;
        using (t.Stage.Tasks.Enter()) download = t.Stage.Web.Download(server.Address + "/file", target);
        // No frame runs meanwhile: the transfer must not wait for the UI thread to start.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(target), TimeSpan.FromSeconds(10)));
        // Frames run only from here, once the file is already in place.
        t.Settle();
        Assert.True((await download).Succeeded);
    }

    /// <summary>Told to be offline beside a server that answers: each kind of request fails as a refused connection does.</summary>
    [Fact]
    public void Offline_every_request_fails_without_reaching_the_server()
    {
        // Both settings are given so that they conflict: Offline must win over Reachable.
        using var t = new TestStage(new Dictionary<string, string?> { ["Network:Offline"] = "true", ["Network:Reachable"] = "true" });
        var target = Path.Combine(t.Folder, "data", "doc.pdf");
        Assert.False(t.Stage.Network.IsReachable);
        Assert.Equal(new WebText(false, 0, ""), OnStage(t, w => w.GetText(server.Address + "/text")));
        Assert.False(OnStage(t, w => w.GetOutcome(server.Address + "/text", probe: true)));
        Assert.False(OnStage(t, w => w.GetPicture(server.Address + "/file")).Connected);
        Assert.Equal(0, OnStage(t, w => w.PostForm(server.Address + "/form", [new("user", "7")])));
        // LastForm stays null until the form handler runs, so null shows that the post never
        // arrived.
        Assert.Null(server.LastForm);
        Assert.True(OnStage(t, w => w.Download(server.Address + "/file", target)) is { Succeeded: false, Unreachable: true });
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void A_request_past_its_time_out_fails_instead_of_hanging()
    {
        // The slow route never answers, so only the 0.3 s limit can end this request.
        using var t = new TestStage(new Dictionary<string, string?> { ["Web:RequestTimeoutSeconds"] = "0.3" });
        Assert.Equal(new WebText(false, 0, ""), OnStage(t, w => w.GetText(server.Address + "/slow")));
    }

    [Fact]
    public void Answers_past_the_document_ceiling_are_given_up_there_and_say_so()
    {
        using var t = new TestStage(new Dictionary<string, string?> { ["Web:DocumentMaxMiB"] = "1" });
        // The ceiling is 1 MiB. The first route announces no length, so the excess shows only
        // while reading; the second announces 2^40 bytes and sends headers only, so the length
        // must be enough to refuse it.
        foreach (var path in new[] { "/endless", "/announced-large" })
        {
            Assert.Equal(new WebText(true, 200, "", TooLarge: true), OnStage(t, w => w.GetText(server.Address + path)));
            Assert.False(OnStage(t, w => w.GetPicture(server.Address + path)).Connected);
        }
        // A small answer still passes under the same ceiling.
        Assert.Equal(new WebText(true, 200, "héllo <xml/>"), OnStage(t, w => w.GetText(server.Address + "/text")));
    }
}
