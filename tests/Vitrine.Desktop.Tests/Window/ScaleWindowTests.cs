using Vitrine.Desktop.Tests.Pdf;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>The window under a UI scale: larger, and its text as sharp as at scale 1.</summary>
[Collection(WindowedCollection.Name)]
public sealed class ScaleWindowTests : IDisposable
{
    private const string Scene = """
        <scene>
          <node name="Fond" anchorX="Stretch" anchorY="Stretch"><Panel fill="#FFFFFF"/>
            <node name="Texte" x="40" y="40" width="400" height="40">
              <TextLabel text="Électricité 20,9 kWh/m² : classe C" size="15" color="#1E2530"/>
            </node>
          </node>
        </scene>
        """;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>A screenshot of the scene at a scale, on a screen of that many times 1280x800 pixels.</summary>
    private Screenshot Shoot(int scale)
    {
        var scene = Path.Combine(folder.Path, "texte.scene.xml");
        File.WriteAllText(scene, Scene);
        var shot = Path.Combine(folder.Path, $"texte-{scale}.png");
        var script = Path.Combine(folder.Path, $"scenario-{scale}.txt");
        File.WriteAllText(script, $"frames 3\nscreenshot {shot}\n");
        var start = WindowedRun.StartDemo(Path.Combine(folder.Path, "data"), script, scene: scene,
            screen: $"{1280 * scale}x{800 * scale}", settings: $"--Screen:Scale={scale}");
        var (code, _, errors) = WindowedRun.Finish(start);
        Assert.True(code == 0, errors);
        return new Screenshot(shot);
    }

    [WindowFact]
    public void At_scale_2_everything_is_twice_as_large_and_the_text_is_rasterised_at_that_size()
    {
        if (WindowedRun.XvfbRun is null) return; // needs screens of chosen sizes; WindowFact's reason is shown by the other windowed tests
        var (one, two) = (Shoot(1), Shoot(2));
        Assert.Equal((2560, 1600), (two.Width, two.Height));

        var small = Ink.Of(one, 40, 40, 400, 40);
        var large = Ink.Of(two, 80, 80, 800, 80);
        Assert.InRange(large.Height, 2 * small.Height - 2, 2 * small.Height + 2);
        Assert.InRange(large.Width, 1.95 * small.Width, 2.1 * small.Width); // glyph advances are rounded at each size

        // A 15-pixel rasterisation drawn twice as large keeps its share of edge pixels (nearest texels) or
        // blurs into edges (bilinear); rasterised at 30 pixels, the strokes are solid with a thin edge.
        var stretched = Ink.Of(Ink.Stretched(one, 40, 40, 400, 40));
        var shares = $"bords par pixel plein : {large.EdgeRatio:0.00} à l'échelle 2, {small.EdgeRatio:0.00} à l'échelle 1, {stretched.EdgeRatio:0.00} étiré";
        Assert.True(large.EdgeRatio < 0.5 * small.EdgeRatio && large.EdgeRatio < 0.5 * stretched.EdgeRatio, shares);
    }

    /// <summary>The dark text on a white ground of a region: its extent, and how much of it is edge.</summary>
    private sealed record Ink(int Width, int Height, double EdgeRatio)
    {
        public static Ink Of(Screenshot shot, int x, int y, int width, int height) => Of(Darkness(shot, x, y, width, height));

        /// <summary>0 for the white ground, 1 for the text's colour.</summary>
        private static float[,] Darkness(Screenshot shot, int x, int y, int width, int height)
        {
            var dark = new float[width, height];
            for (int row = 0; row < height; row++)
                for (int column = 0; column < width; column++)
                {
                    var (r, g, b) = shot.Pixel(x + column, y + row);
                    dark[column, row] = Math.Clamp((255f - (r + g + b) / 3f) / (255f - 0x25), 0, 1);
                }
            return dark;
        }

        /// <summary>Pixels of the ink's outline (partly covered) for each fully inked one; narrow edges make it small.</summary>
        public static Ink Of(float[,] dark)
        {
            int width = dark.GetLength(0), height = dark.GetLength(1);
            int left = width, right = -1, top = height, bottom = -1, solid = 0, edge = 0;
            for (int row = 0; row < height; row++)
                for (int column = 0; column < width; column++)
                {
                    float d = dark[column, row];
                    if (d > 0.5f) (left, right, top, bottom) = (Math.Min(left, column), Math.Max(right, column), Math.Min(top, row), Math.Max(bottom, row));
                    if (d >= 0.9f) solid++;
                    else if (d > 0.1f) edge++;
                }
            Assert.True(solid > 0, "aucun texte dans la région");
            return new Ink(right - left + 1, bottom - top + 1, edge / (double)solid);
        }

        /// <summary>A region stretched to twice its size, as a texture drawn twice as large is sampled (bilinear).</summary>
        public static float[,] Stretched(Screenshot shot, int x, int y, int width, int height)
        {
            var source = Darkness(shot, x, y, width, height);
            var result = new float[2 * width, 2 * height];
            for (int row = 0; row < 2 * height; row++)
                for (int column = 0; column < 2 * width; column++)
                {
                    float u = Math.Clamp((column + 0.5f) / 2 - 0.5f, 0, width - 1), v = Math.Clamp((row + 0.5f) / 2 - 0.5f, 0, height - 1);
                    int u0 = (int)u, v0 = (int)v, u1 = Math.Min(u0 + 1, width - 1), v1 = Math.Min(v0 + 1, height - 1);
                    float fu = u - u0, fv = v - v0;
                    result[column, row] = (1 - fv) * ((1 - fu) * source[u0, v0] + fu * source[u1, v0]) + fv * ((1 - fu) * source[u0, v1] + fu * source[u1, v1]);
                }
            return result;
        }
    }
}
