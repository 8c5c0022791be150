/*
 * Checks that the cache folder keeps to its size limit by dropping the entries used longest ago,
 * and that it refuses answers it cannot keep. Each test works in a temporary folder with a limit
 * of 1,000 bytes, and reads entries and counts files to see what is left.
 */
using Vitrine.Platform.Storage;

namespace Vitrine.Platform.Tests.Storage;

public sealed class CacheFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("vitrine-cache-").FullName;

    [Fact]
    public void Past_the_bound_the_least_recently_used_go_first_and_a_new_run_keeps_the_order_of_use()
    {
        var cache = new CacheFolder(root, maxBytes: 1000);
        cache.Write("http://h/a.png", "\"a\"", null, new byte[310]);
        cache.Write("http://h/b.png", null, "Tue, 01 Dec 2026 10:00:00 GMT", new byte[310]);
        // Makes b the oldest in use. The three bodies add up to only 930 bytes, yet writing c
        // pushes b out, so what is stored beside the bodies counts too.
        Assert.True(cache.Touch("http://h/a.png"));
        cache.Write("http://h/c.png", "\"c\"", null, new byte[310]);
        Assert.Null(cache.Read("http://h/b.png"));
        // A missing entry gives the default tuple, so the comparison fails instead of throwing.
        Assert.Equal(("\"a\"", (string?)null, 310), cache.Read("http://h/a.png") is { } a ? (a.ETag, a.LastModified, a.Body.Length) : default);
        Assert.True(cache.Touch("http://h/a.png"));

        // A second instance on the same folder must learn from the disk that a was used after c,
        // so c is the one to go.
        var again = new CacheFolder(root, maxBytes: 1000);
        again.Write("http://h/d.png", null, null, new byte[310]);
        again.Write("http://h/e.png", null, null, new byte[310]);

        Assert.Equal([true, false, false, true, true],
            new[] { "a", "b", "c", "d", "e" }.Select(n => again.Read($"http://h/{n}.png") is not null));
        Assert.Equal(3, Directory.GetFiles(root).Length);
    }

    [Fact]
    public void An_answer_larger_than_the_bound_or_with_a_line_break_is_not_kept_and_a_cut_write_is_swept()
    {
        File.WriteAllText(Path.Combine(root, $".{Guid.NewGuid():N}.tmp"), "à moitié");
        var cache = new CacheFolder(root, maxBytes: 1000);
        Assert.False(cache.Write("http://h/big.png", null, null, new byte[1000]));
        Assert.False(cache.Write("http://h/x.png\nautre", null, null, new byte[10]));
        Assert.True(cache.Write("http://h/ok.png", "\"1\"", null, [1, 2, 3]));

        Assert.Equal([1, 2, 3], cache.Read("http://h/ok.png")!.Body);
        Assert.Single(Directory.GetFiles(root));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);
}
