namespace Vitrine.Platform.Web;

/// <summary>
/// The HTTP client the scripts use. Every task it returns completes on the UI thread, and the request
/// counts as in flight until the awaiting continuation has run. Failures complete normally with a result
/// that says so: a request never throws into a script and never hangs (time-outs are settings).
/// </summary>
public interface IWebClient
{
    /// <summary>
    /// GET read as text; the body is whatever came back, empty on a failed request and on an answer longer
    /// than the document ceiling (the setting <c>Web:DocumentMaxMiB</c>), which is given up there. Its bytes
    /// are decoded by the answer's charset, else by the body's byte-order mark or XML declaration, else as UTF-8.
    /// </summary>
    Task<WebText> GetText(string url);

    /// <summary>GET whose outcome only counts: true when no connection failure and a status below 400.</summary>
    Task<bool> GetOutcome(string url, bool probe = false);

    /// <summary>
    /// GET of a picture's bytes, with the validators of a kept copy when given (If-None-Match,
    /// If-Modified-Since): a 304 then carries no body. The status is not examined here; an answer longer than
    /// the document ceiling counts as a failed request.
    /// </summary>
    Task<WebPicture> GetPicture(string url, PictureValidators? kept = null);

    /// <summary>
    /// POST of form fields (application/x-www-form-urlencoded, UTF-8, in the order given). The result is
    /// the answer's HTTP status, 0 when no answer came (no connection, time-out): senders tell a refusal
    /// from a failure to reach the server by it.
    /// </summary>
    Task<int> PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields);

    /// <summary>
    /// Background download into <paramref name="targetPath"/>: written to a temporary file, moved into place
    /// on success only. <paramref name="listedBytes"/>, the size the file list gives, bounds the time the
    /// download may take (with the announced length, if smaller) and the disk it may reserve. <paramref name="progress"/>, when given, counts the bytes as they arrive.
    /// <paramref name="sha256"/>, when given, is the hash the bytes must have (lower-case hex): other bytes are not kept.
    /// </summary>
    Task<DownloadResult> Download(string url, string targetPath, long? listedBytes = null, DownloadProgress? progress = null,
        string? sha256 = null);
}

/// <summary>A document's answer: succeeded only when one came, under status 400, and whole; else its body is not to be read as the document.</summary>
/// <param name="TooLarge">The answer was longer than the document ceiling: its body was given up.</param>
public sealed record WebText(bool Connected, int Status, string Body, bool TooLarge = false)
{
    public bool Succeeded => Connected && Status < 400 && !TooLarge;
}

/// <summary>A picture's answer as it came: its status is for the caller to judge (a 304 has no body).</summary>
/// <param name="Connected">An answer came, whatever its status; false on a failed request.</param>
public sealed record WebPicture(bool Connected, int Status, byte[] Body, PictureValidators Validators);

/// <summary>What identifies a version of a picture to its server; both null when it sent neither.</summary>
public sealed record PictureValidators(string? ETag, string? LastModified)
{
    public bool Any => ETag is not null || LastModified is not null;
}

/// <summary>How a download ended: when it succeeded, the whole file (of the hash asked for, if any) is in place; else the target is as it was.</summary>
/// <param name="Unreachable">No answer began: connection refused or unreachable, or no header before the stall time or the deadline.
/// An answer cut, stalled or overdue once begun is a failure of that file only.</param>
/// <param name="Bytes">The bytes this attempt received.</param>
/// <param name="ResumedFrom">Where a resumed attempt began: the bytes an earlier, cut attempt had kept.</param>
public sealed record DownloadResult(bool Succeeded, int Status, long Bytes, string? Error, bool Unreachable = false, long ResumedFrom = 0);
