namespace Vitrine.Server.Storage;

/// <summary>The SHA-256 of a catalogue file (lower-case hex), valid while the file keeps this length and
/// modification time (UTC ticks).</summary>
internal sealed record StoredFileHash(string Name, long Length, long Modified, string Sha256);
