using System.Net;
using Vitrine.Platform.Config;
using Vitrine.Platform.Tasks;

namespace Vitrine.Platform.Web;

/// <summary>
/// <see cref="IWebClient"/> on HttpClient; the transfers run off the UI thread, results come back on it.
/// Offline (<see cref="NetworkStatus.Offline"/>), every request fails at once, as with no network.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    private readonly HttpClient http;
    private readonly TaskLoop loop;
    private readonly TimeSpan probeTimeout, requestTimeout;
    private readonly DownloadLimits downloadLimits;
    private static readonly WebPicture NoPicture = new(false, 0, [], new PictureValidators(null, null));

    /// <summary>The longest answer read into memory, a document or a picture.</summary>
    private readonly long answerCeiling;

    public HttpWebClient(TaskLoop loop, AppSettings settings, bool offline = false)
    {
        this.loop = loop;
        probeTimeout = TimeSpan.FromSeconds(settings.GetSeconds("Web:ProbeTimeoutSeconds", 10));
        requestTimeout = TimeSpan.FromSeconds(settings.GetSeconds("Web:RequestTimeoutSeconds", 30));
        downloadLimits = new DownloadLimits(
            Stall: TimeSpan.FromSeconds(settings.GetSeconds("Web:DownloadStallSeconds", 60)),
            Minimum: TimeSpan.FromSeconds(settings.GetSeconds("Web:DownloadMinimumSeconds", 30)),
            BytesPerSecond: (long)(settings.GetNumber("Web:DownloadMinimumRateKiB", 64) * 1024));
        answerCeiling = (long)(settings.GetNumber("Web:DocumentMaxMiB", 64) * 1024 * 1024);
        HttpMessageHandler transport = offline
            ? new NoNetworkHandler()
            : new SocketsHttpHandler
            {
                UseCookies = false,
                PooledConnectionLifetime = TimeSpan.FromMinutes(5),
                // The documents come compressed; files are sent as they are and their lengths stay the listed ones.
                AutomaticDecompression = DecompressionMethods.Brotli | DecompressionMethods.GZip,
            };
        http = new HttpClient(transport)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public Task<WebText> GetText(string url) => loop.Deliver(Guard(async () =>
    {
        using var cts = new CancellationTokenSource(requestTimeout);
        using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
        var body = await BoundedBody.ReadBytes(response, answerCeiling, cts.Token).ConfigureAwait(false);
        return body is null
            ? new WebText(true, (int)response.StatusCode, "", TooLarge: true)
            : new WebText(true, (int)response.StatusCode, BodyText.Decode(body, response.Content.Headers.ContentType?.CharSet));
    }, new WebText(false, 0, "")));

    /// <summary>
    /// False covers both an error status and no answer at all; only the headers are awaited.
    /// </summary>
    public Task<bool> GetOutcome(string url, bool probe = false) => loop.Deliver(Guard(async () =>
    {
        using var cts = new CancellationTokenSource(probe ? probeTimeout : requestTimeout);
        using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
        return (int)response.StatusCode < 400;
    }, false));

    public Task<WebPicture> GetPicture(string url, PictureValidators? kept = null) => loop.Deliver(Guard(async () =>
    {
        using var cts = new CancellationTokenSource(requestTimeout);
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (kept?.ETag is { } tag) request.Headers.TryAddWithoutValidation("If-None-Match", tag);
        if (kept?.LastModified is { } date) request.Headers.TryAddWithoutValidation("If-Modified-Since", date);
        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
        // Whatever the status: picture answers are not examined. One past the ceiling counts as no answer.
        if (await BoundedBody.ReadBytes(response, answerCeiling, cts.Token).ConfigureAwait(false) is not { } body) return NoPicture;
        var validators = new PictureValidators(response.Headers.ETag?.ToString(), response.Content.Headers.LastModified?.ToString("R"));
        return new WebPicture(true, (int)response.StatusCode, body, validators);
    }, NoPicture));

    public Task<int> PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => loop.Deliver(Guard(async () =>
    {
        using var cts = new CancellationTokenSource(requestTimeout);
        using var content = FormBody.Content(fields);
        using var response = await http.PostAsync(url, content, cts.Token).ConfigureAwait(false);
        return (int)response.StatusCode;
    }, 0));

    public Task<DownloadResult> Download(string url, string targetPath, long? listedBytes = null, DownloadProgress? progress = null,
        string? sha256 = null) =>
        // Started on the thread pool: begun on the UI thread, a transfer would copy there until its first wait
        // for data. A file listed small, read whole once it has come, only sends its request here: waking a
        // pool thread for each of thousands of them cost more than that.
        loop.Deliver(listedBytes is <= SmallFileWriter.Largest
            ? FileDownload.Run(http, url, targetPath, downloadLimits, listedBytes, progress, sha256)
            : Task.Run(() => FileDownload.Run(http, url, targetPath, downloadLimits, listedBytes, progress, sha256)));

    /// <summary>Turns any failure (connection, time-out, protocol) into the given failed result.</summary>
    private static async Task<T> Guard<T>(Func<Task<T>> request, T failed)
    {
        // The await must stay inside the try: returning the task directly would let its failures
        // escape the catch.
        try { return await request().ConfigureAwait(false); }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException or UriFormatException)
        {
            return failed;
        }
    }

    public void Dispose() => http.Dispose();
}
