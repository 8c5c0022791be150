/*
 * Drives PdfLoad and PdfDocumentView against a local web server and a temporary data directory.
 * xUnit builds a new instance for each test case, so each gets its own server, folder and loop,
 * while PdfWorker.Shared serves them all. The tests stand in for the UI: they alternate loop.Pump,
 * which delivers downloads, with Update until a condition holds or PdfFixtures.Patience runs out.
 * The constructor runs first, then InitializeAsync, which fills in the address; afterwards
 * DisposeAsync stops the server before Dispose removes the folder.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Vitrine.Desktop.Pdf;
using Vitrine.Platform.Config;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Storage;
using Vitrine.Platform.Tasks;
using Vitrine.Platform.Web;
using static Vitrine.Desktop.Tests.Pdf.PdfFixtures;

namespace Vitrine.Desktop.Tests.Pdf;

public sealed class PdfLoadTests : IAsyncLifetime, IDisposable
{
    private static readonly byte[] ThreePages = SamplePdf.Create(3, SamplePdf.A4);
    private static readonly byte[] OnePage = SamplePdf.Create(1, SamplePdf.A4);
    /// <summary>
    /// Holds back the answer to /slow.pdf until a test completes it; the asynchronous option keeps
    /// the server's handler from running inside the thread that calls SetResult.
    /// </summary>
    private readonly TaskCompletionSource slowAnswer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TempFolder folder = new();
    private readonly TaskLoop loop = new(new DebugLog());
    private readonly HttpWebClient web;
    private readonly DataDir data;
    private WebApplication? server;
    private string address = "";

    public PdfLoadTests()
    {
        web = new HttpWebClient(loop, AppSettings.FromValues(new Dictionary<string, string?>()));
        data = new DataDir(folder.Path);
    }

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so the real address can be read only after
        // StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        server = builder.Build();
        server.MapGet("/doc.pdf", () => Results.Bytes(ThreePages, "application/pdf"));
        server.MapGet("/page.html", () => Results.Text("<html>pas un document</html>", "text/html"));
        server.MapGet("/refused.pdf", () => Results.StatusCode(500));
        server.MapGet("/slow.pdf", async () => { await slowAnswer.Task; return Results.Bytes(OnePage, "application/pdf"); });
        await server.StartAsync();
        address = server.Urls.First();
    }

    public async Task DisposeAsync()
    {
        // Frees a /slow.pdf request that is still waiting, so it cannot hold up the shutdown; Try,
        // because the test may have completed it already.
        slowAnswer.TrySetResult();
        await server!.DisposeAsync();
    }

    public void Dispose()
    {
        web.Dispose();
        folder.Dispose();
    }

    /// <summary>Runs the UI side (the loop that delivers downloads, then the load's own step) until it settles.</summary>
    private PdfLoad Settled(PdfSource source)
    {
        var load = new PdfLoad(source, PdfWorker.Shared, data, web);
        // Stopping on either final state makes an unexpected Unreadable fail on the caller's
        // assert at once, not after the 30 seconds of patience.
        Until(() => load.State is PdfLoadState.Ready or PdfLoadState.Unreadable, () =>
        {
            loop.Pump();
            load.Update();
        });
        return load;
    }

    [Fact]
    public void A_file_of_the_data_directory_opens_from_disk()
    {
        File.WriteAllBytes(data.PathOf("catalogue.pdf"), ThreePages);

        // The leading slash still leads to the file just written in the data directory, not to the
        // root of the disk.
        using var load = Settled(new PdfSource(false, "/catalogue.pdf"));

        Assert.Equal(PdfLoadState.Ready, load.State);
        Assert.Equal(3, load.Document!.PageCount);
    }

    /// <summary>
    /// A null content writes no file, so those names lead to nothing on disk; the other cases write
    /// a file that cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("missing.pdf", null)]
    [InlineData("empty.pdf", "")]
    [InlineData("broken.pdf", "%PDF-1.4\nrien de plus")]
    [InlineData("../outside.pdf", null)]
    [InlineData("sub/doc.pdf", null)]
    public void A_file_that_does_not_open_is_unreadable(string name, string? content)
    {
        if (content is not null) File.WriteAllText(data.PathOf(name), content);

        using var load = Settled(new PdfSource(false, name));

        Assert.Equal(PdfLoadState.Unreadable, load.State);
        Assert.Equal("Document illisible", PdfTexts.Status(load.State));
    }

    [Fact]
    public void A_web_address_is_downloaded_whole_then_opened_and_the_copy_removed_afterwards()
    {
        // The system's temporary folder may already hold matching files, so only the names added
        // since this point are counted.
        var before = DownloadedCopies();
        var load = new PdfLoad(new PdfSource(true, $"{address}/doc.pdf"), PdfWorker.Shared, data, web);
        Assert.Equal("Téléchargement du document…", PdfTexts.Status(load.State));

        Until(() => load.State == PdfLoadState.Ready, () => { loop.Pump(); load.Update(); });
        Assert.Equal(3, load.Document!.PageCount);
        Assert.Single(DownloadedCopies().Except(before));

        load.Dispose();
        // The copy may outlive the return of Dispose for a moment, hence the polling; the empty
        // step shows that its removal needs neither Pump nor Update.
        Until(() => !DownloadedCopies().Except(before).Any(), () => { });
    }

    /// <summary>
    /// No route serves /absent.pdf, so the server answers 404 by itself; /page.html downloads with
    /// success and fails only when opened, hence the message without an error code.
    /// </summary>
    [Theory]
    [InlineData("/absent.pdf", "Document introuvable sur le serveur (erreur 404)")]
    [InlineData("/refused.pdf", "Le serveur a refusé le document (erreur 500)")]
    [InlineData("/page.html", "Document illisible")]
    public void A_failed_or_wrong_download_is_unreadable_and_says_why_in_french(string path, string message)
    {
        using var load = Settled(new PdfSource(true, $"{address}{path}"));
        Assert.Equal(PdfLoadState.Unreadable, load.State);
        Assert.Equal(message, PdfTexts.Status(load));
    }

    /// <summary>
    /// Status 0 stands for no HTTP answer, and the unreachable flag then picks the message; 410
    /// reads like 404, and the technical reason stays out of the text.
    /// </summary>
    [Theory]
    [InlineData(0, true, "Serveur injoignable : le document n'a pas pu être téléchargé")]
    [InlineData(410, false, "Document introuvable sur le serveur (erreur 410)")]
    [InlineData(0, false, "Le document n'a pas pu être téléchargé")]
    public void Every_failed_download_has_its_french_message(int status, bool unreachable, string message) =>
        Assert.Equal(message, PdfTexts.DownloadFailure(new DownloadResult(false, status, 0, "raison technique", unreachable)));

    [Fact]
    public void A_download_counts_its_bytes_against_the_announced_size()
    {
        using var load = Settled(new PdfSource(true, $"{address}/doc.pdf"));

        Assert.Equal(ThreePages.Length, load.Progress.Received);
        Assert.Equal(1.0, load.Progress.Fraction);
        Assert.Null(PdfTexts.Status(load));
    }

    [Fact]
    public void A_stored_document_opened_while_a_web_one_downloads_stays_shown_when_the_download_ends()
    {
        File.WriteAllBytes(data.PathOf("local.pdf"), ThreePages);
        var before = DownloadedCopies();
        using var view = new PdfDocumentView(PdfWorker.Shared, data, web);
        var noRoom = new Raylib_cs.Rectangle(0, 0, 0, 0); // no room: nothing is rendered, so no texture is made

        view.Show(new PdfSource(true, $"{address}/slow.pdf"));
        // Wait until the slow download is under way; otherwise the switch to the stored document
        // could come before there is anything to supersede.
        Until(() => DownloadedCopies().Except(before).Any() || loop.InFlight > 0, () => { loop.Pump(); view.Update(noRoom); });
        view.Show(new PdfSource(false, "local.pdf"));
        Until(() => view.PageCount == 3, () => { loop.Pump(); view.Update(noRoom); });
        // The server answers only now, with one page against the three of the stored document, so
        // a late swap would show in PageCount.
        slowAnswer.SetResult();
        Until(() => loop.InFlight == 0 && !DownloadedCopies().Except(before).Any(), () => { loop.Pump(); view.Update(noRoom); });

        Assert.Equal(PdfLoadState.Ready, view.State);
        Assert.Equal(3, view.PageCount);
    }


    /// <summary>
    /// Both strings are refused in the constructor: the state is final before any Pump or Update,
    /// and no request enters the loop.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("pas une adresse")]
    public void Only_web_addresses_are_fetched(string url)
    {
        using var load = new PdfLoad(new PdfSource(true, url), PdfWorker.Shared, data, web);
        Assert.Equal(PdfLoadState.Unreadable, load.State);
        Assert.Equal(0, loop.InFlight);
    }

    private static string[] DownloadedCopies() => Directory.GetFiles(Path.GetTempPath(), "vitrine-*.pdf");
}
