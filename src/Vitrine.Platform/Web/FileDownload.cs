namespace Vitrine.Platform.Web;

/// <summary>
/// A download into a temporary file beside the target, moved over the target only when the whole body
/// arrived with a success status. A failed, cut or stalled transfer leaves the target as it was.
/// </summary>
internal static class FileDownload
{
    private const int BufferSize = 1 << 18;

    public static async Task<DownloadResult> Run(HttpClient http, string url, string targetPath, TimeSpan stall)
    {
        await Task.Yield();
        var temp = $"{targetPath}.{Guid.NewGuid():N}.part";
        using var cts = new CancellationTokenSource(stall);
        try
        {
            using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status >= 400) return new DownloadResult(false, status, 0, $"HTTP {status}");
            long bytes = await CopyToFile(response, temp, cts, stall).ConfigureAwait(false);
            File.Move(temp, targetPath, overwrite: true);
            return new DownloadResult(true, status, bytes, null);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or UnauthorizedAccessException or InvalidOperationException or UriFormatException)
        {
            return new DownloadResult(false, 0, 0, e.Message);
        }
        finally
        {
            TryDelete(temp);
        }
    }

    private static async Task<long> CopyToFile(HttpResponseMessage response, string temp, CancellationTokenSource cts, TimeSpan stall)
    {
        await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
        await using var file = new FileStream(temp, new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            BufferSize = 0,
            PreallocationSize = response.Content.Headers.ContentLength ?? 0,
        });
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            long total = 0;
            int read;
            while ((read = await body.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
            {
                cts.CancelAfter(stall);
                file.Write(buffer, 0, read); // already off the UI thread; synchronous writes are faster here
                total += read;
            }
            long? expected = response.Content.Headers.ContentLength;
            if (expected is not null && expected != total) throw new IOException($"transfert incomplet ({total} sur {expected} octets)");
            return total;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
    }
}
