using System.Globalization;

namespace Vitrine.Server.Demo;

/// <summary>The files under files/: every item's file and thumbnail, the home pictures and the clips.</summary>
internal static class DemoFiles
{
    // Photos large enough to zoom into in the picture viewer; home pictures sharp at twice their tile size.
    private const int PhotoWidth = 2400;
    private const int PhotoHeight = 1600;
    private const int TileWidth = 820;
    private const int TileHeight = 600;
    private const int DetailWidth = 2048;
    private const int DetailHeight = 960;

    public static void Write(string files, IReadOnlyList<DemoBranch> branches, IReadOnlyList<DemoHomeTile> tiles)
    {
        foreach (var name in ItemFactory.Clips)
        {
            using var clip = EmbeddedResources.Open(EmbeddedResources.Clip(name));
            using var copy = File.Create(Path.Combine(files, name));
            clip.CopyTo(copy);
        }
        // The list holds paths and delegates, not pictures: each file is rendered just before it
        // is written. Jobs run at the same time and in no set order, so each needs its own path
        // and must not depend on another's output.
        var jobs = ItemJobs(files, branches).Concat(HomeJobs(files, tiles)).ToList();
        Parallel.ForEach(jobs, job => File.WriteAllBytes(job.Path, job.Render()));
    }

    /// <summary>
    /// Render is called on a worker thread, so it must not change state shared with other jobs.
    /// </summary>
    private sealed record Job(string Path, Func<byte[]> Render);

    private static IEnumerable<Job> ItemJobs(string files, IReadOnlyList<DemoBranch> branches)
    {
        foreach (var branch in branches)
        foreach (var (item, path) in Walk(branch.Category, branch.Category.Name))
        {
            var variant = int.Parse(item.Id, CultureInfo.InvariantCulture);
            yield return new(Path.Combine(files, item.Thumbnail), () => Pictures.Thumbnail(item, branch.Motif, variant));
            if (item.Type == "pdf")
                yield return new(Path.Combine(files, item.File), () => new PdfBrochure(item, path, branch.Motif,
                    Pictures.Scene(branch.Motif, variant, item.Title, 960, 540)).Render());
            else if (item.Type == "image")
                yield return new(Path.Combine(files, item.File), () => Pictures.Scene(branch.Motif, variant, item.Title, PhotoWidth, PhotoHeight));
        }
    }

    private static IEnumerable<Job> HomeJobs(string files, IReadOnlyList<DemoHomeTile> tiles)
    {
        var motifs = Enum.GetValues<Motif>();
        foreach (var (tile, index) in tiles.Select((tile, index) => (tile, index)))
        {
            var motif = motifs[index % motifs.Length];
            // The home screen writes each title beside its picture: the pictures carry none.
            yield return new(Path.Combine(files, tile.Picture), () => Pictures.Scene(motif, index, null, TileWidth, TileHeight));
            yield return new(Path.Combine(files, tile.DetailPicture), () => Pictures.Scene(motif, index + 1, null, DetailWidth, DetailHeight));
            foreach (var entry in tile.Entries.Where(entry => entry.Type == "1"))
                yield return new(Path.Combine(files, entry.Picture), () => Pictures.Scene(motif, entry.Name.Length, null, TileWidth, TileHeight));
        }
    }

    /// <summary>Every item under a category, with the path of category names that leads to it.</summary>
    private static IEnumerable<(DemoItem Item, string Path)> Walk(DemoCategory category, string path) =>
        category.Items.Select(item => (item, path))
            .Concat(category.Subcategories.SelectMany(sub => Walk(sub, path + " › " + sub.Name)));
}
