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
    private PartialFile(string bytesPath, string validatorPath) => (BytesPath, ValidatorPath) = (bytesPath, validatorPath);

    public string BytesPath { get; }
    private string ValidatorPath { get; }

    public static PartialFile For(string targetPath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(targetPath))!;
        var key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFileName(targetPath))))[..32];
        return new PartialFile(Path.Join(folder, $".{key}.{TempNames.Resume}"), Path.Join(folder, $".{key}.{TempNames.Validator}"));
    }

    /// <summary>How many bytes a resumed attempt can keep: none without a validator to ask with.</summary>
    public long ResumableLength() => File.Exists(BytesPath) && Validator() is not null ? new FileInfo(BytesPath).Length : 0;

    /// <summary>The condition under which the server sends only the rest: the same version, else the whole file.</summary>
    public RangeConditionHeaderValue? IfRange() => Validator() switch
    {
        ['"', ..] etag => new RangeConditionHeaderValue(new EntityTagHeaderValue(etag)),
        { } date when DateTimeOffset.TryParse(date, out var modified) => new RangeConditionHeaderValue(modified),
        _ => null,
    };

    /// <summary>A transfer from the first byte: the earlier bytes go, and this answer's validator is kept for a later resume.</summary>
    public void Restart(HttpResponseMessage response)
    {
        Discard();
        var validator = response.Headers.ETag is { IsWeak: false } etag ? etag.Tag
            : response.Content.Headers.LastModified is { } modified ? modified.ToString("R") : null;
        if (validator is not null) File.WriteAllText(ValidatorPath, validator);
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
        TryDelete(ValidatorPath);
    }

    /// <summary>Kept for a resume only when a validator says which version the bytes are of.</summary>
    public void KeepOrDiscard()
    {
        if (Validator() is null) Discard();
    }

    public void Discard()
    {
        TryDelete(BytesPath);
        TryDelete(ValidatorPath);
    }

    private string? Validator()
    {
        try { return File.Exists(ValidatorPath) ? File.ReadAllText(ValidatorPath).Trim() is { Length: > 0 } text ? text : null : null; }
        catch (IOException) { return null; }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
    }
}
