using System.Net.Http;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Vitrine.Platform.Storage;

namespace Vitrine.Platform.Web;

/// <summary>
/// A download into a file beside the target, moved over the target only when the whole body arrived with a
/// success status (and, when a hash is expected, with that hash). A failed, stalled or overdue transfer,
/// or other bytes than expected, leave the target as it was. A transfer cut after its first bytes keeps
/// them (<see cref="PartialFile"/>): the next attempt asks for the rest with Range and If-Range, and a
/// server that sends the whole file instead starts it over.
/// </summary>
internal static class FileDownload
{
    private const int BufferSize = 1 << 18;
    private const string HashMismatch = "contenu différent de l'empreinte annoncée";

    public static async Task<DownloadResult> Run(HttpClient http, string url, string targetPath, DownloadLimits limits, long? listedBytes,
        DownloadProgress? progress, string? sha256 = null)
    {
        var partial = PartialFile.For(targetPath);
        var folder = partial.Folder;
        long kept = partial.ResumableLength(listedBytes);
        // The deadline starts from the listed size and is brought in once the answer announces fewer bytes.
        var started = System.Diagnostics.Stopwatch.StartNew();
        using var deadline = new CancellationTokenSource(limits.DeadlineFor(listedBytes, null));
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token);
        cts.CancelAfter(limits.Stall);
        // What is kept for a resume stays unless the server refuses the file or sends other bytes than listed.
        bool answered = false, keep = true, handedOver = false;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            if (kept > 0) (request.Headers.Range, request.Headers.IfRange) = (new RangeHeaderValue(kept, null), partial.IfRange());
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            answered = true;
            int status = (int)response.StatusCode;
            if (status == 416 && kept > 0)
            {
                // The kept bytes reach the end already (a stop between the last byte and the move into
                // place): nothing is left to ask for, so the file is asked for whole.
                partial.KeepOrDiscard(false);
                handedOver = true;
                return await Run(http, url, targetPath, limits, listedBytes, progress, sha256).ConfigureAwait(false);
            }
            if (status >= 400)
            {
                keep = status >= 500; // the file may come back; a refusal says it will not
                return new DownloadResult(false, status, 0, $"HTTP {status}");
            }
            long from = status == 206 && response.Content.Headers.ContentRange?.From == kept ? kept : 0;
            long? announced = response.Content.Headers.ContentLength;
            // A small file is fetched again whole sooner than its bytes are kept and looked after.
            bool large = (announced ?? listedBytes ?? 0) >= PartialFile.WorthKeeping;
            if (from == 0) partial.Restart(large ? response : null);
            progress?.Announce(announced);
            deadline.CancelAfter(Remaining(limits.DeadlineFor(listedBytes, announced), started.Elapsed));
            if (from == 0 && announced is <= SmallFileWriter.Largest)
                return await StoreSmall(response, targetPath, (int)announced.Value, cts, progress, sha256).ConfigureAwait(false);
            long reserve = from > 0 || !large ? 0 : DownloadLimits.PreallocationFor(announced, listedBytes, new DriveInfo(folder).AvailableFreeSpace);
            using var hash = sha256 is null ? null : IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            if (hash is not null && from > 0) partial.HashExisting(hash);
            long bytes = await CopyToFile(response, partial, from, reserve, cts, limits.Stall, progress, hash).ConfigureAwait(false);
            if (hash is not null && Convert.ToHexStringLower(hash.GetHashAndReset()) != sha256)
            {
                keep = false;
                return new DownloadResult(false, status, bytes, HashMismatch);
            }
            partial.MoveInto(targetPath);
            return new DownloadResult(true, status, bytes, null, ResumedFrom: from);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or HttpIOException)
        {
            var why = deadline.IsCancellationRequested ? "délai de téléchargement dépassé"
                : e is OperationCanceledException ? $"aucune donnée reçue depuis {limits.Stall.TotalSeconds:0} s"
                : e.Message;
            // An answer that began and broke off is this file's failure, not a sign the server is gone.
            return new DownloadResult(false, 0, 0, why, Unreachable: !answered);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or UriFormatException)
        {
            return new DownloadResult(false, 0, 0, e.Message);
        }
        finally
        {
            if (!partial.Moved && !handedOver) partial.KeepOrDiscard(keep);
        }
    }

    /// <summary>A small answer read whole into memory, checked, then put in place by the one writer.</summary>
    private static async Task<DownloadResult> StoreSmall(HttpResponseMessage response, string targetPath, int announced,
        CancellationTokenSource cts, DownloadProgress? progress, string? sha256)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(announced + 1);
        try
        {
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            int total = 0, read;
            while (total < announced && (read = await body.ReadAsync(buffer.AsMemory(total, announced - total), cts.Token).ConfigureAwait(false)) > 0)
                total += read;
            if (total != announced || await body.ReadAsync(buffer.AsMemory(announced, 1), cts.Token).ConfigureAwait(false) > 0)
                throw new HttpIOException(HttpRequestError.ResponseEnded, $"transfert incomplet ({total} sur {announced} octets)");
            progress?.Add(total);
            if (sha256 is not null && Convert.ToHexStringLower(SHA256.HashData(buffer.AsSpan(0, total))) != sha256)
                return new DownloadResult(false, (int)response.StatusCode, total, HashMismatch);
            await SmallFileWriter.Store(targetPath, buffer, total).ConfigureAwait(false);
            return new DownloadResult(true, (int)response.StatusCode, total, null);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Writes the body at <paramref name="from"/>; a whole answer's length is checked against its announced length.</summary>
    private static async Task<long> CopyToFile(HttpResponseMessage response, PartialFile partial, long from, long reserve, CancellationTokenSource cts,
        TimeSpan stall, DownloadProgress? progress, IncrementalHash? hash)
    {
        await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
        await using var file = partial.OpenBytes(from, reserve);
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            long total = 0;
            int read;
            while ((read = await body.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
            {
                cts.CancelAfter(stall);
                file.Write(buffer, 0, read); // already off the UI thread; synchronous writes are faster here
                hash?.AppendData(buffer, 0, read);
                total += read;
                progress?.Add(read);
            }
            long? expected = response.Content.Headers.ContentLength;
            if (expected is not null && expected != total)
                throw new HttpIOException(HttpRequestError.ResponseEnded, $"transfert incomplet ({total} sur {expected} octets)");
            return total;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static TimeSpan Remaining(TimeSpan allowed, TimeSpan spent) => allowed > spent ? allowed - spent : TimeSpan.Zero;
}
