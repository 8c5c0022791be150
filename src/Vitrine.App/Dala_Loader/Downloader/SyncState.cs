using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vitrine.Platform.Storage;

namespace Vitrine.App;

/// <summary>
/// What the file walk remembers from one walk to the next, in "/syncFiles.json": for each file it hashed or
/// downloaded, the length and modification time the file had then with its hash, and whether the walk
/// downloaded it; the « Nouveau » and « Mis à jour » marks of files not opened since they came; when the
/// last complete walk ended; how many entries the last list held.
/// </summary>
/// <remarks>
/// A hash is trusted while the file keeps the length and time it had when hashed, so a walk hashes only
/// files that changed or that it never saw. Only files the walk downloaded are ever removed, once a list
/// that was read whole no longer names them. One instance per data directory, shared by the walk and the tiles.
/// </remarks>
internal sealed class SyncState
{
    public const string File = "/syncFiles.json";
    public const string NewMark = "Nouveau", UpdatedMark = "Mis à jour";

    private static readonly ConditionalWeakTable<DataDir, SyncState> Loaded = new();

    private readonly DataDir data;
    private readonly Stored stored;
    private bool dirty;

    private SyncState(DataDir data)
    {
        this.data = data;
        stored = Load(data);
    }

    public static SyncState Of(DataDir data) => Loaded.GetValue(data, d => new SyncState(d));

    public DateTimeOffset? LastComplete => stored.LastComplete;

    /// <summary>The hash recorded for the file, while it has the length and time it had then.</summary>
    public string? KnownHash(string name, FileInfo file) =>
        stored.Files.TryGetValue(name, out var known) && known.Matches(file) ? known.Sha256 : null;

    public void Hashed(string name, FileInfo file, string sha256)
    {
        bool downloaded = stored.Files.TryGetValue(name, out var known) && known.Downloaded;
        Record(name, file, sha256, downloaded);
    }

    /// <summary>A file the walk brought; after the device's first walk it is marked until opened.</summary>
    public void Downloaded(string name, FileInfo file, string? sha256, bool replacedOne)
    {
        Record(name, file, sha256, downloaded: true);
        if (stored.Walks > 0) stored.Marks[name] = replacedOne ? UpdatedMark : NewMark;
    }

    public string? MarkOf(string name) => stored.Marks.GetValueOrDefault(name);

    /// <summary>The item was opened: its mark goes, at once and for good.</summary>
    public void Opened(string name)
    {
        if (!stored.Marks.Remove(name)) return;
        dirty = true;
        Save();
    }

    /// <summary>
    /// A walk over a list read whole has ended. When it met no network failure, the files it downloaded in
    /// earlier walks that the list no longer names are removed, unless the list came back empty after one that
    /// had entries (a server misconfigured must not wipe a device). Complete: nothing failed at all.
    /// </summary>
    public void WalkEnded(IReadOnlyCollection<string> listed, bool networkFailed, bool complete, Action<string> log)
    {
        stored.Walks++;
        if (!networkFailed)
        {
            // The count of the last list that was trusted: a run of empty lists keeps the guard up.
            if (listed.Count == 0 && stored.ListedCount > 0)
                log($"Liste des fichiers vide alors que la précédente en comptait {stored.ListedCount} : aucun fichier retiré");
            else
            {
                RemoveWithdrawn(listed as ISet<string> ?? listed.ToHashSet(StringComparer.Ordinal), log);
                stored.ListedCount = listed.Count;
            }
        }
        if (complete) stored.LastComplete = DateTimeOffset.UtcNow;
        dirty = true;
        Save();
    }

    private void RemoveWithdrawn(ISet<string> listed, Action<string> log)
    {
        foreach (var (name, known) in stored.Files.Where(f => !listed.Contains(f.Key)).ToList())
        {
            stored.Files.Remove(name);
            stored.Marks.Remove(name);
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
        stored.Files[name] = new FileRecord(file.Length, file.LastWriteTimeUtc.Ticks, sha256, downloaded);
        dirty = true;
    }

    /// <summary>Written when something changed; a walk writes it once, at its end.</summary>
    public void Save()
    {
        if (!dirty) return;
        data.WriteAllText(File, JsonSerializer.Serialize(stored, SyncStateJson.Default.Stored));
        dirty = false;
    }

    /// <summary>A missing or unreadable file is a device that has no record yet.</summary>
    private static Stored Load(DataDir data)
    {
        try
        {
            return data.Exists(File) ? JsonSerializer.Deserialize(data.ReadAllText(File), SyncStateJson.Default.Stored) ?? new() : new();
        }
        catch (JsonException)
        {
            return new();
        }
    }

    internal sealed class Stored
    {
        public Dictionary<string, FileRecord> Files { get; set; } = new(StringComparer.Ordinal);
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

[JsonSerializable(typeof(SyncState.Stored))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
internal sealed partial class SyncStateJson : JsonSerializerContext;
