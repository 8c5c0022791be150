using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Vitrine.App.Tests.Sync;

/// <summary>
/// A hostile file server on 127.0.0.1 whose answers the test writes: a file list as given (names the
/// catalogue server would never list, sizes of any form) and files that can be missing, cut mid-transfer,
/// trickled a byte at a time, announced with a length they do not have, or never answered (held); and a list
/// that never ends.
/// </summary>
public sealed class FileServer : IDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<string, ServedFile> files = new();
    private readonly ConcurrentQueue<string> requests = new();
    private readonly ConcurrentQueue<string> ranges = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> held = new();

    public FileServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.MapGet("/list", async (HttpContext context) =>
        {
            await Arrive("list");
            if (EndlessList) await Endless(context);
            else await Results.Text(List, "text/xml; charset=utf-8").ExecuteAsync(context);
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

    /// <summary>The list never ends: a valid start, then entries sent until the client gives up.</summary>
    public bool EndlessList { get; set; }

    /// <summary>"list" for each list request, then the name of each file asked for, in order of arrival.</summary>
    public IReadOnlyList<string> Requests => requests.ToList();

    public IReadOnlyList<string> FileRequests => Requests.Where(r => r != "list").ToList();

    /// <summary>The Range header of each file request, "" for none, in order of arrival.</summary>
    public IReadOnlyList<string> Ranges => ranges.ToList();

    /// <summary>
    /// A file, answered whole, with <paramref name="contentType"/> as its Content-Type (none when null); or
    /// <paramref name="cutAfter"/> bytes, then the answer ends short of its announced length.
    /// </summary>
    public FileServer File(string name, byte[] bytes, int? cutAfter = null, string? contentType = null)
    {
        files[name] = new ServedFile(bytes, cutAfter, ContentType: contentType);
        return this;
    }

    /// <summary>
    /// A file with an ETag, whose first answer is cut after <paramref name="cutOnceAfter"/> bytes. With
    /// <paramref name="honoursRanges"/>, a Range whose If-Range names the ETag gets the rest (206); else the
    /// whole file again (200), as a server that ignores ranges answers.
    /// </summary>
    public FileServer Resumable(string name, byte[] bytes, string etag, int cutOnceAfter, bool honoursRanges = true)
    {
        files[name] = new ServedFile(bytes, cutOnceAfter, ETag: etag, HonoursRanges: honoursRanges);
        return this;
    }

    /// <summary>A file sent one byte every <paramref name="every"/>: each byte alone would satisfy a stall timer.</summary>
    public FileServer Trickle(string name, byte[] bytes, TimeSpan every)
    {
        files[name] = new ServedFile(bytes, null, TrickleEvery: every);
        return this;
    }

    /// <summary>
    /// A file announced as <paramref name="claimedLength"/> bytes: its real bytes are sent, then the answer
    /// hangs until <paramref name="thenHold"/> is released, and the connection drops.
    /// </summary>
    public FileServer Lying(string name, byte[] bytes, long claimedLength, string thenHold)
    {
        files[name] = new ServedFile(bytes, null, ClaimedLength: claimedLength, HoldAfterBody: thenHold);
        held.TryAdd(thenHold, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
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
        ranges.Enqueue(context.Request.Headers.Range.ToString());
        if (!files.TryGetValue(name, out var file))
        {
            context.Response.StatusCode = 404;
            return;
        }
        if (file.ETag is not null)
        {
            await ServeVersioned(context, name, file);
            return;
        }
        context.Response.ContentLength = file.ClaimedLength ?? file.Bytes.Length;
        context.Response.ContentType = file.ContentType;
        if (file.TrickleEvery is { } every)
        {
            foreach (var b in file.Bytes)
            {
                await context.Response.Body.WriteAsync(new[] { b }, context.RequestAborted);
                await context.Response.Body.FlushAsync(context.RequestAborted);
                await Task.Delay(every, context.RequestAborted);
            }
            return;
        }
        var sent = file.CutAfter ?? file.Bytes.Length;
        await context.Response.Body.WriteAsync(file.Bytes.AsMemory(0, sent));
        if (file.CutAfter is null && file.HoldAfterBody is null) return;
        await context.Response.Body.FlushAsync();
        if (file.HoldAfterBody is { } hold && held.TryGetValue(hold, out var gate))
            await Task.WhenAny(gate.Task, Task.Delay(Timeout.Infinite, context.RequestAborted));
        if (file.HoldAfterBody is not null) context.Abort();
    }

    private static async Task Endless(HttpContext context)
    {
        context.Response.ContentType = "text/xml; charset=utf-8";
        var entries = System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("<fichier size=\"1\">sans-fin.pdf</fichier>", 1000)));
        await context.Response.Body.WriteAsync("<xml><data>"u8.ToArray(), context.RequestAborted);
        while (!context.RequestAborted.IsCancellationRequested) await context.Response.Body.WriteAsync(entries, context.RequestAborted);
    }

    /// <summary>The rest from the asked offset when the If-Range names this version, else the whole; the first answer cut.</summary>
    private async Task ServeVersioned(HttpContext context, string name, ServedFile file)
    {
        context.Response.Headers.ETag = file.ETag;
        var range = context.Request.Headers.Range.ToString();
        int from = 0;
        if (file.HonoursRanges && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-')
            && context.Request.Headers.IfRange.ToString() == file.ETag && int.TryParse(range[6..^1], out var asked) && asked < file.Bytes.Length)
        {
            from = asked;
            context.Response.StatusCode = 206;
            context.Response.Headers.ContentRange = $"bytes {from}-{file.Bytes.Length - 1}/{file.Bytes.Length}";
        }
        context.Response.ContentLength = file.Bytes.Length - from;
        if (file.CutAfter is { } cut)
        {
            files[name] = file with { CutAfter = null };
            // Fewer bytes than announced: the server closes the connection once the answer ends.
            await context.Response.Body.WriteAsync(file.Bytes.AsMemory(from, cut - from));
            return;
        }
        await context.Response.Body.WriteAsync(file.Bytes.AsMemory(from));
    }

    public void Dispose()
    {
        foreach (var gate in held.Values) gate.TrySetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private sealed record ServedFile(byte[] Bytes, int? CutAfter, TimeSpan? TrickleEvery = null,
        long? ClaimedLength = null, string? HoldAfterBody = null, string? ContentType = null, string? ETag = null, bool HonoursRanges = true);
}
