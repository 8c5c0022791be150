using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Vitrine.App.Tests.Sync;

/// <summary>
/// A file server on 127.0.0.1 whose answers the test writes: a file list as given (names the catalogue
/// server would never list, sizes of any form) and files that can be missing or cut mid-transfer.
/// </summary>
public sealed class FileServer : IDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<string, ServedFile> files = new();
    private readonly ConcurrentQueue<string> requests = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> held = new();

    public FileServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.MapGet("/list", async () =>
        {
            await Arrive("list");
            return Results.Text(List, "text/xml; charset=utf-8");
        });
        app.MapGet("/files/{**name}", Serve);
        app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = app.Urls.First().TrimEnd('/');
    }

    public string BaseUrl { get; }
    public string ListUrl => BaseUrl + "/list";
    public string FilesUrl => BaseUrl + "/files/";

    /// <summary>The file list's text, served as it is.</summary>
    public string List { get; set; } = "<xml><data></data></xml>";

    /// <summary>"list" for each list request, then the name of each file asked for, in order of arrival.</summary>
    public IReadOnlyList<string> Requests => requests.ToList();

    public IReadOnlyList<string> FileRequests => Requests.Where(r => r != "list").ToList();

    /// <summary>A file, answered whole; <paramref name="cutAfter"/> bytes, then the connection drops.</summary>
    public FileServer File(string name, byte[] bytes, int? cutAfter = null)
    {
        files[name] = new ServedFile(bytes, cutAfter);
        return this;
    }

    /// <summary>A list with one entry per (name, size) pair; a null size leaves the attribute out.</summary>
    public static string ListOf(params (string Name, string? Size)[] entries) =>
        "<xml><data>" + string.Concat(entries.Select(e =>
            e.Size is null ? $"<fichier>{Escape(e.Name)}</fichier>" : $"<fichier size=\"{e.Size}\">{Escape(e.Name)}</fichier>"))
        + "</data></xml>";

    private static string Escape(string text) => System.Security.SecurityElement.Escape(text);

    /// <summary>Answers for "list" or a file name wait until <see cref="Release"/>.</summary>
    public void Hold(string what) => held[what] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release(string what)
    {
        if (held.TryRemove(what, out var gate)) gate.TrySetResult();
    }

    /// <summary>Whether a request for "list" or that file has arrived.</summary>
    public bool HasAsked(string what) => requests.Contains(what);

    private Task Arrive(string what)
    {
        requests.Enqueue(what);
        return held.TryGetValue(what, out var gate) ? gate.Task : Task.CompletedTask;
    }

    private async Task Serve(HttpContext context, string name)
    {
        await Arrive(name);
        if (!files.TryGetValue(name, out var file))
        {
            context.Response.StatusCode = 404;
            return;
        }
        context.Response.ContentLength = file.Bytes.Length;
        if (file.CutAfter is not { } cut)
        {
            await context.Response.Body.WriteAsync(file.Bytes);
            return;
        }
        await context.Response.Body.WriteAsync(file.Bytes.AsMemory(0, cut));
        await context.Response.Body.FlushAsync();
        context.Abort();
    }

    public void Dispose()
    {
        foreach (var gate in held.Values) gate.TrySetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private sealed record ServedFile(byte[] Bytes, int? CutAfter);
}
