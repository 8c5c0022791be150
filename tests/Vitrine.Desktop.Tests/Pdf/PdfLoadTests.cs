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
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        server = builder.Build();
        server.MapGet("/doc.pdf", () => Results.Bytes(ThreePages, "application/pdf"));
        server.MapGet("/page.html", () => Results.Text("<html>pas un document</html>", "text/html"));
        await server.StartAsync();
        address = server.Urls.First();
    }

    public async Task DisposeAsync() => await server!.DisposeAsync();

    public void Dispose()
    {
        web.Dispose();
        folder.Dispose();
    }

    /// <summary>Runs the UI side (the loop that delivers downloads, then the load's own step) until it settles.</summary>
    private PdfLoad Settled(PdfSource source)
    {
        var load = new PdfLoad(source, PdfWorker.Shared, data, web);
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

        using var load = Settled(new PdfSource(false, "/catalogue.pdf"));

        Assert.Equal(PdfLoadState.Ready, load.State);
        Assert.Equal(3, load.Document!.PageCount);
    }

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
        var before = DownloadedCopies();
        var load = new PdfLoad(new PdfSource(true, $"{address}/doc.pdf"), PdfWorker.Shared, data, web);
        Assert.Equal("Téléchargement du document…", PdfTexts.Status(load.State));

        Until(() => load.State == PdfLoadState.Ready, () => { loop.Pump(); load.Update(); });
        Assert.Equal(3, load.Document!.PageCount);
        Assert.Single(DownloadedCopies().Except(before));

        load.Dispose();
        Until(() => !DownloadedCopies().Except(before).Any(), () => { });
    }

    [Theory]
    [InlineData("/absent.pdf")]
    [InlineData("/page.html")]
    public void A_failed_or_wrong_download_is_unreadable(string path)
    {
        using var load = Settled(new PdfSource(true, $"{address}{path}"));
        Assert.Equal(PdfLoadState.Unreadable, load.State);
    }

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
