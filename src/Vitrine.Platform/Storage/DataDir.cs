using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Vitrine.Platform.Storage;

/// <summary>
/// The application's persistent data directory. Every document and synchronised file lives directly
/// in it, named like the document constants ("/data.xml") or the file list's names ("doc.pdf").
/// </summary>
/// <remarks>
/// Names come from documents sent by the server, so only a plain file name, with at most one leading
/// "/", is accepted: no "..", no separator, hence no sub-folder either. Nothing here creates folders,
/// and a flat rule leaves no way around the check.
/// </remarks>
public sealed class DataDir
{
    private static readonly UTF8Encoding Utf8WithoutBom = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly char[] ForbiddenInName = [.. Path.GetInvalidFileNameChars(), '/', '\\'];

    public DataDir(string root)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <exception cref="ArgumentException">The name would not designate a file directly in the folder.</exception>
    public string PathOf(string name)
    {
        var fileName = name.StartsWith('/') ? name[1..] : name;
        if (!IsPlainFileName(fileName))
            throw new ArgumentException($"nom de fichier refusé pour le dossier de données : « {name} »", nameof(name));
        return Path.Join(Root, fileName);
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <exception cref="FileNotFoundException">The file is missing.</exception>
    public long Length(string name) => new FileInfo(PathOf(name)).Length;

    /// <summary>
    /// Whether the name is a file of the folder itself (not a link) holding 1 to <paramref name="maxBytes"/>
    /// bytes, which a read takes whole at once. A FIFO or a device reports no length, so it is never opened:
    /// a read of it would wait for a writer or never end.
    /// </summary>
    public bool IsReadableFile(string name, long maxBytes)
    {
        var file = new FileInfo(PathOf(name));
        return file.Exists && file.LinkTarget is null && file.Length > 0 && file.Length <= maxBytes;
    }

    public byte[] ReadAllBytes(string name) => File.ReadAllBytes(PathOf(name));

    public string ReadAllText(string name) => File.ReadAllText(PathOf(name), Utf8WithoutBom);

    /// <summary>
    /// Replaces the file with exactly the texts one after the other, in UTF-8 without byte-order mark. They
    /// go to a temporary file that is flushed to disk and then renamed over the target, so a reader or a
    /// crash sees the old content or the new one, never a part.
    /// </summary>
    public void WriteAllText(string name, params ReadOnlySpan<string> texts)
    {
        var tempPath = TempPathFor(name);
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                WriteUtf8(stream, texts);
                stream.Flush(flushToDisk: true);
            }
            MoveIntoPlace(tempPath, name);
        }
        catch
        {
            File.Delete(tempPath);
            throw;
        }
    }

    /// <summary>The most bytes encoded before they go to the file.</summary>
    private const int EncodedAtOnce = 1024 * 1024;

    /// <summary>
    /// Encodes the texts into one pooled buffer and writes it whole, or a buffer at a time past
    /// <see cref="EncodedAtOnce"/>: a document is not copied once more to be joined to its line break nor
    /// turned into a new array, and few large writes cost the file system less, to write and to sync, than
    /// many small ones. Each text is encoded on its own, as it would be alone.
    /// </summary>
    private static void WriteUtf8(Stream stream, ReadOnlySpan<string> texts)
    {
        long chars = 0;
        foreach (var text in texts) chars += text.Length;
        // At most three bytes a char (a surrogate pair's four for its two).
        var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Min(3 * chars, EncodedAtOnce));
        int filled = 0;
        try
        {
            foreach (var text in texts)
            {
                var rest = text.AsSpan();
                while (true)
                {
                    var status = Utf8.FromUtf16(rest, buffer.AsSpan(filled), out int read, out int written);
                    filled += written;
                    if (status == OperationStatus.Done) break;
                    rest = rest[read..]; // the buffer is full: it goes to the file and the text goes on
                    Write();
                }
            }
            Write();
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }

        void Write()
        {
            stream.Write(buffer, 0, filled);
            filled = 0;
        }
    }

    /// <summary>The names of the folder's files that begin with <paramref name="prefix"/>, in ordinal order.</summary>
    public IReadOnlyList<string> NamesStartingWith(string prefix)
    {
        var names = Directory.EnumerateFiles(Root, prefix + "*").Select(Path.GetFileName).OfType<string>().ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Renames a file of the folder; an existing target is replaced.</summary>
    public void Rename(string name, string newName) => File.Move(PathOf(name), PathOf(newName), overwrite: true);

    /// <summary>Deletes the file; a missing file is fine.</summary>
    public void Delete(string name) => File.Delete(PathOf(name));

    /// <summary>
    /// A new temporary path in the same folder, so that the final rename stays on one file system.
    /// The name is checked but not used: a fixed short form cannot exceed the file name limit.
    /// </summary>
    public string TempPathFor(string name)
    {
        PathOf(name);
        return TempNames.NewIn(Root, "tmp");
    }

    /// <summary>
    /// Deletes the temporary files that a write or a download cut short (a kill, a crash) left behind, and
    /// the bytes of cut downloads no attempt resumed for <see cref="ResumeKeptFor"/>; run once at start,
    /// before anything writes. Returns how many went.
    /// </summary>
    public int SweepTemporaryFiles()
    {
        int swept = 0;
        var staleBefore = DateTime.UtcNow - ResumeKeptFor;
        foreach (var path in Directory.EnumerateFiles(Root).Where(path => IsLeftOver(Path.GetFileName(path), path, staleBefore)))
        {
            try
            {
                File.Delete(path);
                swept++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return swept;
    }

    /// <summary>How long the bytes of a cut download wait for the attempt that resumes them.</summary>
    public static readonly TimeSpan ResumeKeptFor = TimeSpan.FromDays(7);

    /// <summary>A temporary file; or half of a kept pair gone stale or without its other half (bytes are resumable only with their validator).</summary>
    private static bool IsLeftOver(string fileName, string path, DateTime staleBefore)
    {
        if (TempNames.IsTemporary(fileName)) return true;
        if (!TempNames.IsKeptForResume(fileName)) return false;
        var partner = Path.ChangeExtension(path, fileName.EndsWith(TempNames.Resume, StringComparison.Ordinal) ? TempNames.Validator : TempNames.Resume);
        return File.GetLastWriteTimeUtc(path) < staleBefore || !File.Exists(partner);
    }

    /// <summary>Renames a file of this folder over the named file, in one step.</summary>
    public void MoveIntoPlace(string tempPath, string name)
    {
        var source = Path.GetFullPath(tempPath);
        if (Path.GetDirectoryName(source) != Root)
            throw new ArgumentException($"fichier temporaire hors du dossier de données : « {tempPath} »", nameof(tempPath));
        File.Move(source, PathOf(name), overwrite: true);
    }

    // The resolved-path test backs the character test where the platform reads a name differently
    // (a trailing dot or a drive letter on Windows).
    private bool IsPlainFileName(string fileName) =>
        fileName.Length > 0
        && fileName is not ("." or "..")
        && fileName.IndexOfAny(ForbiddenInName) < 0
        && Path.GetDirectoryName(Path.GetFullPath(Path.Join(Root, fileName))) == Root;
}
