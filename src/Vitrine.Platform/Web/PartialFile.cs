using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Vitrine.Platform.Storage;

namespace Vitrine.Platform.Web;

/// <summary>
/// The bytes of a download so far, kept beside its target when the transfer is cut, with what the server
/// said identifies that version of the file (its strong ETag, else its Last-Modified), so that the next
/// attempt asks only for the rest, and only if the file is still that version. One pair of names per
/// target: "." then 32 hex digits of the target's name's hash, ".resume" and ".validator".
/// </summary>
internal sealed class PartialFile
{
    /// <summary>The size from which a cut transfer's bytes are kept for a resume.</summary>
    public const long WorthKeeping = 1 << 20;

    private string? validator;

    /// <summary>
    /// Whether bytes may lie at <see cref="BytesPath"/>: kept ones (their validator was found) or this
    /// attempt's. Deleting a missing name still takes the folder's lock in the kernel, which thousands of
    /// small files, written elsewhere, would contend for.
    /// </summary>
    private bool mayHaveBytes;

    private PartialFile(string folder, string key)
    {
        Folder = folder;
        BytesPath = Path.Join(folder, $".{key}.{TempNames.Resume}");
        ValidatorPath = Path.Join(folder, $".{key}.{TempNames.Validator}");
    }

    public string Folder { get; }
    private string BytesPath { get; }
    private string ValidatorPath { get; }
    public bool Moved { get; private set; }

    public static PartialFile For(string targetPath)
    {
        var key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFileName(targetPath))))[..32];
        return new PartialFile(Path.GetDirectoryName(Path.GetFullPath(targetPath))!, key);
    }

    /// <summary>
    /// How many bytes a resumed attempt can keep: none without a validator to ask with. A file listed
    /// smaller than <see cref="WorthKeeping"/> has none kept, and its look-up is spared: the name's look-up
    /// in the folder contends with the files being written there. Bytes kept while it was listed larger
    /// are then fetched again whole, their pair left to the start-up sweep.
    /// </summary>
    public long ResumableLength(long? listedBytes)
    {
        if (listedBytes < WorthKeeping) return 0;
        validator = ReadValidator();
        mayHaveBytes = validator is not null;
        return validator is null ? 0 : new FileInfo(BytesPath) is { Exists: true } bytes ? bytes.Length : 0;
    }

    /// <summary>The condition under which the server sends only the rest: the same version, else the whole file.</summary>
    public RangeConditionHeaderValue? IfRange() => validator switch
    {
        ['"', ..] etag => new RangeConditionHeaderValue(new EntityTagHeaderValue(etag)),
        { } date when DateTimeOffset.TryParse(date, out var modified) => new RangeConditionHeaderValue(modified),
        _ => null,
    };

    /// <summary>
    /// A transfer from the first byte: the earlier bytes go, and the validator of <paramref name="resumable"/>,
    /// when given, is kept for a later resume.
    /// </summary>
    public void Restart(HttpResponseMessage? resumable)
    {
        if (validator is not null) Discard();
        validator = resumable is null ? null
            : resumable.Headers.ETag is { IsWeak: false } etag ? etag.Tag
            : resumable.Content.Headers.LastModified is { } modified ? modified.ToString("R") : null;
        if (validator is not null) File.WriteAllText(ValidatorPath, validator);
    }

    /// <summary>Opens the bytes for writing: emptied when <paramref name="from"/> is 0, else positioned there to resume.</summary>
    public FileStream OpenBytes(long from, long reserve)
    {
        mayHaveBytes = true;
        var file = new FileStream(BytesPath, new FileStreamOptions
        {
            Mode = from > 0 ? FileMode.Open : FileMode.Create,
            Access = FileAccess.Write,
            BufferSize = 0,
            PreallocationSize = reserve,
        });
        file.Position = from;
        return file;
    }

    /// <summary>Feeds the bytes already here to <paramref name="hash"/>, for a hash over the whole file.</summary>
    public void HashExisting(IncrementalHash hash)
    {
        using var file = File.OpenRead(BytesPath);
        var buffer = new byte[1 << 16];
        int read;
        while ((read = file.Read(buffer)) > 0) hash.AppendData(buffer, 0, read);
    }

    /// <summary>The whole file arrived: it becomes the target.</summary>
    public void MoveInto(string targetPath)
    {
        File.Move(BytesPath, targetPath, overwrite: true);
        Moved = true;
        if (validator is not null) TryDelete(ValidatorPath);
    }

    /// <summary>Kept for a resume when wanted and a validator says which version the bytes are of.</summary>
    public void KeepOrDiscard(bool wanted)
    {
        if (!wanted || validator is null) Discard();
    }

    private void Discard()
    {
        if (mayHaveBytes) TryDelete(BytesPath);
        mayHaveBytes = false;
        if (validator is not null) TryDelete(ValidatorPath);
        validator = null;
    }

    /// <summary>Read once, at the attempt's start: a missing file is no validator.</summary>
    private string? ReadValidator()
    {
        if (!File.Exists(ValidatorPath)) return null; // the usual case: cheaper asked than thrown
        try { return File.ReadAllText(ValidatorPath).Trim() is { Length: > 0 } text ? text : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>File.Delete takes a missing file as done.</summary>
    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
