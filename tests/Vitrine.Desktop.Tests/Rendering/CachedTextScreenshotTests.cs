using Vitrine.Desktop.Tests.Pdf;
using Vitrine.Desktop.Tests.Window;

namespace Vitrine.Desktop.Tests.Rendering;

/// <summary>The demonstration scene drawn three times without running it: glyphs, glyphs again, then labels from the text cache.</summary>
[Collection(WindowedCollection.Name)]
public sealed class CachedTextScreenshotTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string Shot(int frame) => Path.Combine(folder.Path, $"{frame}.png");

    [WindowFact]
    public void Labels_drawn_from_the_cache_give_the_pixels_of_their_glyphs()
    {
        var script = Path.Combine(folder.Path, "scenario.txt");
        File.WriteAllLines(script, Enumerable.Range(1, 3).Select(frame => $"screenshot {Shot(frame)}"));
        var (code, _, errors) = WindowedRun.Finish(WindowedRun.StartDemo(Path.Combine(folder.Path, "data"), script));
        Assert.True(code == 0, errors);

        var (glyphs, cached) = (new Screenshot(Shot(1)), new Screenshot(Shot(3)));
        Assert.True(glyphs.Colours(0, 0, glyphs.Width, glyphs.Height) > 200, "la scène ne s'affiche pas");
        var (count, worst) = Differences(glyphs, cached);
        // Where two glyphs' pixels overlap, the cache combines their coverage once instead of blending
        // twice: a level or two apart, on a few pixels; a misplaced, cut or recoloured line changes thousands.
        Assert.True(worst <= 2 && count < 400, $"{count} pixels diffèrent, jusqu'à {worst} niveaux");
    }

    private static (int Count, int Worst) Differences(Screenshot a, Screenshot b)
    {
        int count = 0, worst = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
                int delta = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                if (delta == 0) continue;
                count++;
                worst = Math.Max(worst, delta);
            }
        return (count, worst);
    }
}
