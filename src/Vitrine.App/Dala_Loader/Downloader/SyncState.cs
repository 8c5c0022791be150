using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vitrine.Platform.Storage;

namespace Vitrine.App;

/// <summary>
/// What the file walk remembers from one walk to the next. In "/syncFiles.json", for each file it hashed or
/// downloaded, the length and modification time the file had then with its hash, and whether the walk
/// downloaded it: written only when one of them changed, since it grows with the catalogue. In
/// "/syncWalk.json", written after every walk: the « Nouveau » and « Mis à jour » marks of files not
/// opened since they came, when the last complete walk ended, how many entries the last list held.
/// </summary>
/// <remarks>
/// A hash is trusted while the file keeps the length and time it had when hashed, so a walk hashes only
/// files that changed or that it never saw. Only files the walk downloaded are ever removed, once a list
/// that was read whole no longer names them. One instance per data directory, shared by the walk and the tiles.
/// </remarks>
internal sealed class SyncState
{
    public const string FilesFile = "/syncFiles.json", WalkFile = "/syncWalk.json";
    public const string NewMark = "Nouveau", UpdatedMark = "Mis à jour";

    private static readonly ConditionalWeakTable<DataDir, SyncState> Loaded = new();

    private readonly DataDir data;
    private readonly Dictionary<string, FileRecord> files;
    private readonly Walk walk;
    private bool filesChanged;

    private SyncState(DataDir data)
    {
        this.data = data;
        files = Load(data, FilesFile, SyncStateJson.Default.DictionaryStringFileRecord) ?? new(StringComparer.Ordinal);
        walk = Load(data, WalkFile, SyncStateJson.Default.Walk) ?? new();
    }

    public static SyncState Of(DataDir data) => Loaded.GetValue(data, d => new SyncState(d));

    public DateTimeOffset? LastComplete => walk.LastComplete;

    /// <summary>The hash recorded for the file, while it has the length and time it had then.</summary>
    public string? KnownHash(string name, FileInfo file) =>
        files.TryGetValue(name, out var known) && known.Matches(file) ? known.Sha256 : null;

    public void Hashed(string name, FileInfo file, string sha256)
    {
        bool downloaded = files.TryGetValue(name, out var known) && known.Downloaded;
        Record(name, file, sha256, downloaded);
    }

    /// <summary>A file the walk brought; after the device's first walk it is marked until opened.</summary>
    public void Downloaded(string name, FileInfo file, string? sha256, bool replacedOne)
    {
        Record(name, file, sha256, downloaded: true);
        if (walk.Walks > 0) walk.Marks[name] = replacedOne ? UpdatedMark : NewMark;
    }

    public string? MarkOf(string name) => walk.Marks.GetValueOrDefault(name);

    /// <summary>The item was opened: its mark goes, at once and for good.</summary>
    public void Opened(string name)
    {
        if (walk.Marks.Remove(name)) SaveWalk();
    }

    /// <summary>
    /// A walk over a list read whole has ended. When it met no network failure, the files it downloaded in
    /// earlier walks that the list no longer names are removed, unless the list came back empty after one that
    /// had entries (a server misconfigured must not wipe a device). Complete: nothing failed at all.
    /// </summary>
    public void WalkEnded(IReadOnlyCollection<string> listed, bool networkFailed, bool complete, Action<string> log)
    {
        walk.Walks++;
        if (!networkFailed)
        {
            // The count of the last list that was trusted: a run of empty lists keeps the guard up.
            if (listed.Count == 0 && walk.ListedCount > 0)
                log($"Liste des fichiers vide alors que la précédente en comptait {walk.ListedCount} : aucun fichier retiré");
            else
            {
                RemoveWithdrawn(listed as ISet<string> ?? listed.ToHashSet(StringComparer.Ordinal), log);
                walk.ListedCount = listed.Count;
            }
        }
        if (complete) walk.LastComplete = DateTimeOffset.UtcNow;
        Save();
    }

    private void RemoveWithdrawn(ISet<string> listed, Action<string> log)
    {
        foreach (var (name, known) in files.Where(f => !listed.Contains(f.Key)).ToList())
        {
            files.Remove(name);
            filesChanged = true;
            walk.Marks.Remove(name);
            if (!known.Downloaded || ReservedNames.IsReserved(name)) continue;
            try
            {
                data.Delete(name);
                log($"Fichier retiré du catalogue, supprimé : « {name} »");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                log($"Fichier retiré du catalogue, non supprimé : « {name} » ({e.Message})");
            }
        }
    }

    private void Record(string name, FileInfo file, string? sha256, bool downloaded)
    {
        file.Refresh();
        files[name] = new FileRecord(file.Length, file.LastWriteTimeUtc.Ticks, sha256, downloaded);
        filesChanged = true;
    }

    /// <summary>The walk's summary always, the file records when they changed: a walk writes them once, at its end.</summary>
    private void Save()
    {
        if (filesChanged) data.WriteAllText(FilesFile, JsonSerializer.Serialize(files, SyncStateJson.Default.DictionaryStringFileRecord));
        filesChanged = false;
        SaveWalk();
    }

    private void SaveWalk() => data.WriteAllText(WalkFile, JsonSerializer.Serialize(walk, SyncStateJson.Default.Walk));

    /// <summary>A missing or unreadable file is a device that has no record yet.</summary>
    private static T? Load<T>(DataDir data, string name, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type) where T : class
    {
        try
        {
            return data.Exists(name) ? JsonSerializer.Deserialize(data.ReadAllText(name), type) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    internal sealed class Walk
    {
        public Dictionary<string, string> Marks { get; set; } = new(StringComparer.Ordinal);
        public DateTimeOffset? LastComplete { get; set; }
        public int ListedCount { get; set; }
        public int Walks { get; set; }
    }

    internal sealed record FileRecord(long Length, long Modified, string? Sha256, bool Downloaded)
    {
        public bool Matches(FileInfo file) => file.Length == Length && file.LastWriteTimeUtc.Ticks == Modified;
    }
}

[JsonSerializable(typeof(SyncState.Walk))]
[JsonSerializable(typeof(Dictionary<string, SyncState.FileRecord>))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
internal sealed partial class SyncStateJson : JsonSerializerContext;
