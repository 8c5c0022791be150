/*
 * Checks that file hashes survive a restart and still follow changes to the files. Each test runs
 * two servers in turn on one TempFolder and one store: the first is stopped before the second
 * starts, so whatever the second knows without reading comes from the store. Publish writes files
 * with a chosen modification time, and FileHashes reads the result back through the public list.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using Vitrine.Server.Options;

namespace Vitrine.Server.Tests;

/// <summary>The hashes of the file list, kept in the store across restarts.</summary>
public abstract class FileHashTests(Store store)
{
    private static readonly DateTime Published = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    [StoreFact]
    public async Task Each_file_is_hashed_once_and_a_restart_reads_none_again()
    {
        using var folder = new TempFolder();
        var hashed = new ConcurrentQueue<string>();
        // The same hook and queue serve both servers, so the queue adds up the hashings before and
        // after the restart. It is concurrent because the hook runs on the server's side.
        Func<ServerOptions, ServerOptions> counting = options => options with { BeforeHashing = name => { hashed.Enqueue(name); return Task.CompletedTask; } };
        var first = await TestServer.StartAsync(store, counting, folder);
        var brochure = Publish(first, "brochure.pdf", [1, 2, 3], Published);
        var clip = Publish(first, "clip.mp4", new byte[300_000], Published);

        var listed = await FileHashes(first);
        Assert.Equal(listed, await FileHashes(first));
        await first.StopAsync();
        await using var restarted = await TestServer.StartAsync(store, counting, folder);

        Assert.Equal(new Dictionary<string, string?> { ["brochure.pdf"] = Sha256(brochure), ["clip.mp4"] = Sha256(clip) }, await FileHashes(restarted));
        // Two files, two listings before the restart and one after, yet just two entries: a second
        // hashing of either file would add a duplicate name.
        Assert.Equal(["brochure.pdf", "clip.mp4"], hashed.Order());
    }

    [StoreFact]
    public async Task A_file_changed_with_the_same_size_gets_its_new_hash_while_running_and_after_a_restart()
    {
        using var folder = new TempFolder();
        var first = await TestServer.StartAsync(store, folder: folder);
        Publish(first, "tarif.pdf", [1, 1, 1], Published);
        await FileHashes(first);

        // Still three bytes long, so the size cannot reveal the change; the content and the
        // modification time, one minute later, can.
        var corrected = Publish(first, "tarif.pdf", [2, 2, 2], Published.AddMinutes(1));
        Assert.Equal(Sha256(corrected), (await FileHashes(first))["tarif.pdf"]);
        await first.StopAsync();
        // Written while no server runs, so the restarted one must notice by itself that the stored
        // hash is out of date.
        var again = Publish(first, "tarif.pdf", [3, 3, 3], Published.AddMinutes(2));
        await using var restarted = await TestServer.StartAsync(store, folder: folder);

        Assert.Equal(Sha256(again), (await FileHashes(restarted))["tarif.pdf"]);
    }

    private static byte[] Publish(TestServer server, string name, byte[] bytes, DateTime modified)
    {
        var path = Path.Combine(server.FilesDir, name);
        File.WriteAllBytes(path, bytes);
        // Set after the write, since writing would replace it with the current time.
        File.SetLastWriteTimeUtc(path, modified);
        return bytes;
    }

    /// <summary>
    /// A duplicate name in the list makes ToDictionary throw; an entry without a hash gives null.
    /// </summary>
    private static async Task<Dictionary<string, string?>> FileHashes(TestServer server) =>
        (await FileTests.FileList(server)).ToDictionary(entry => entry.Value, entry => entry.Attribute("sha256")?.Value);

    internal static string Sha256(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
