/*
 * Hosts a small ASP.NET Core application whose routes give fixed, echoed or deliberately broken
 * answers to a web client under test. StartAsync maps the routes, starts the application and only
 * then fills in Address, so callers get a server that is already listening. Disposing it stops the
 * application.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace Vitrine.Platform.Tests.Web;

/// <summary>A real HTTP server on 127.0.0.1 with the answers the web client tests need.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    /// <summary>
    /// The cast keeps the low byte of i * 7, a pattern that repeats every 256 bytes, so lost or
    /// misplaced data is likely to show in a comparison.
    /// </summary>
    public static readonly byte[] FileBytes = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7)).ToArray();
    private readonly WebApplication app;

    private LoopbackServer(WebApplication app) => this.app = app;

    public string Address { get; private set; } = "";

    /// <summary>Content type and raw body of the last form posted.</summary>
    public string? LastForm { get; private set; }

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so several servers can run side by side.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapGet("/text", () => Results.Text("héllo <xml/>", "text/plain; charset=utf-8"));
        // The body the test gives (Base64), under the Content-Type it gives.
        app.MapGet("/bytes", (string type, string body) => Results.Bytes(Convert.FromBase64String(body), type));
        app.MapGet("/missing", () => Results.Text("pas là", statusCode: 404));
        // Created before the form route is mapped, because that handler stores what it receives in
        // this object.
        var server = new LoopbackServer(app);
        app.MapPost("/form", async (HttpRequest r) =>
        {
            // The body is kept unparsed, so a test sees the field order and escaping exactly as
            // sent.
            server.LastForm = $"{r.ContentType}|{await new StreamReader(r.Body).ReadToEndAsync()}";
            return Results.Ok();
        });
        app.MapGet("/file", () => Results.Bytes(FileBytes, "application/octet-stream"));
        app.MapGet("/cut", async (HttpContext c) =>
        {
            // Announces 100,000 bytes and sends 1,000. The flush pushes the headers and those
            // bytes out before the abort, so the client sees a good status and then a broken body.
            c.Response.ContentLength = 100_000;
            await c.Response.Body.WriteAsync(FileBytes.AsMemory(0, 1000));
            await c.Response.Body.FlushAsync();
            c.Features.Get<IHttpConnectionFeature>();
            c.Abort();
        });
        app.MapGet("/endless", async (HttpContext c) =>
        {
            var chunk = new byte[64 * 1024];
            while (!c.RequestAborted.IsCancellationRequested) await c.Response.Body.WriteAsync(chunk, c.RequestAborted);
        });
        app.MapGet("/announced-large", (HttpContext c) =>
        {
            c.Response.ContentLength = 1L << 40;
            return c.Response.Body.FlushAsync(c.RequestAborted);
        });
        app.MapGet("/slow", (CancellationToken gone) => Task.Delay(Timeout.Infinite, gone)); // answered never: only a time-out ends it
        await app.StartAsync();
        // The chosen port is known only once the application has started.
        server.Address = app.Urls.First();
        return server;
    }

    public async ValueTask DisposeAsync() => await app.DisposeAsync();
}
