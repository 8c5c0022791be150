using Vitrine.Platform.Storage;
using Vitrine.Platform.Tasks;

namespace Vitrine.Platform.Web;

/// <summary>
/// Pictures fetched from the server. A run asks for each address once: later loads share the answer.
/// With a cache folder, an answer that names its version (ETag, Last-Modified) is kept there, and the
/// next run asks again with those validators, so that an unchanged picture comes back as a 304 without a
/// body. When the server cannot be reached, the kept copy is shown. UI thread only.
/// </summary>
public sealed class PictureCache(IWebClient web, TaskLoop tasks, CacheFolder? folder)
{
    private readonly IWebClient web = web ?? throw new ArgumentNullException(nameof(web));
    private readonly TaskLoop tasks = tasks ?? throw new ArgumentNullException(nameof(tasks));

    /// <summary>Every address asked this run, answered or not yet: one array of bytes for every tile of a picture.</summary>
    private readonly Dictionary<string, Task<byte[]?>> known = new();

    /// <summary>The bytes this run already has or is fetching for the address, without a request; null when it must be asked.</summary>
    public Task<byte[]?>? InRun(string url) => known.GetValueOrDefault(url);

    /// <summary>Asks the server (with the kept copy's validators); null when there is nothing to show.</summary>
    public Task<byte[]?> Fetch(string url) => known[url] = FetchAnew(url);

    private async Task<byte[]?> FetchAnew(string url)
    {
        var kept = folder is null ? null : await OffThread(() => folder.Read(url));
        var answer = await web.GetPicture(url, kept is null ? null : new PictureValidators(kept.ETag, kept.LastModified));
        if (kept is not null && (!answer.Connected || answer.Status == 304))
        {
            if (answer.Connected) _ = OffThread(() => folder!.Touch(url));
            return kept.Body;
        }
        if (!answer.Connected)
        {
            // Not reached: a later load asks again.
            known.Remove(url);
            return null;
        }
        if (folder is not null && answer.Status == 200 && answer.Validators.Any)
            _ = OffThread(() => folder.Write(url, answer.Validators.ETag, answer.Validators.LastModified, answer.Body));
        return answer.Body;
    }

    /// <summary>Folder work on the thread pool; a disk that fails (full, read-only) keeps nothing and breaks no picture.</summary>
    private Task<T?> OffThread<T>(Func<T?> work) => tasks.Deliver(Task.Run(() =>
    {
        try { return work(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
    }));
}
