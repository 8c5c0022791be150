using System.Globalization;
using System.Runtime.InteropServices;
using Vitrine.Desktop.Pdf;

namespace Vitrine.Bench.Pdf;

/// <summary>
/// Scrolls a 100-page document from top to bottom in a 1280x800 viewport, rendering what the viewer
/// would, and reports resident memory. Textures need a window, so a stand-in copies each uploaded
/// tile into native memory instead, which is what Mesa's software GL holds for a texture.
/// </summary>
internal static class ScrollMemory
{
    /// <summary>Copies each tile into native memory and frees it on release, as a texture would be.</summary>
    private sealed class NativeTextures : ITileTextures<NativeTexture>
    {
        public long LiveBytes { get; private set; }
        public long PeakBytes { get; private set; }
        public int Uploads { get; private set; }

        public NativeTexture Upload(RgbaBitmap bitmap)
        {
            int length = bitmap.Width * bitmap.Height * 4;
            nint memory = Marshal.AllocHGlobal(length);
            Marshal.Copy(bitmap.Pixels, 0, memory, length);
            Uploads++;
            LiveBytes += length;
            PeakBytes = Math.Max(PeakBytes, LiveBytes);
            return new NativeTexture(memory, length);
        }

        public void Release(NativeTexture texture)
        {
            Marshal.FreeHGlobal(texture.Memory);
            LiveBytes -= texture.Length;
        }
    }

    private sealed record NativeTexture(nint Memory, int Length);

    public static bool Run(string path)
    {
        var worker = PdfWorker.Shared;
        var document = worker.OpenFile(path).GetAwaiter().GetResult();
        GC.Collect(); // the generated file's text is the benchmark's garbage, not the viewer's
        Console.WriteLine($"100 pages ouvertes, avant défilement : mémoire résidente {Mib(Resident())} MiB");
        bool ok = true;
        foreach (float zoomFactor in new[] { 1f, 3f })
            ok &= Scroll(worker, document, zoomFactor);
        worker.Close(document).GetAwaiter().GetResult();
        return ok;
    }

    private static bool Scroll(PdfWorker worker, PdfDocumentHandle document, float zoomFactor)
    {
        var textures = new NativeTextures();
        var view = new PdfViewport(document.PageSizes);
        view.Resize(1280, 800);
        view.ZoomBy(zoomFactor, new System.Numerics.Vector2(640, 0));
        using var cache = new TileCache<NativeTexture>(worker, document, textures);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long peakRss = 0;
        while (true)
        {
            Settle(view, cache);
            peakRss = Math.Max(peakRss, Resident());
            if (view.ScrollY >= view.MaxScrollY) break;
            view.ScrollBy(200);
        }
        Console.WriteLine($"100 pages, zoom {view.Zoom:F2} px/pt ({view.Zoom * 72:F0} dpi), défilement de 200 px : " +
                          $"{textures.Uploads} tuiles en {clock.Elapsed.TotalSeconds:F1} s ; pixels gardés au plus {Mib(textures.PeakBytes)} MiB ; " +
                          $"mémoire résidente au plus {Mib(peakRss)} MiB (pic du processus {Mib(ProcStatus("VmHWM"))} MiB)");
        return Vitrine.Bench.Common.Goal.Report($"défilement de 100 pages, zoom x{zoomFactor:F0}", $"{Mib(peakRss)} Mio résidents au plus",
            "moins de 400 Mio", Mib(peakRss) < 400);
    }

    private static void Settle(PdfViewport view, TileCache<NativeTexture> cache)
    {
        do
        {
            cache.Update(view);
            Thread.Sleep(1);
        } while (cache.PendingCount > 0);
    }

    private static long Resident() => ProcStatus("VmRSS");

    /// <summary>A line of /proc/self/status in bytes (Linux's peak and current resident sizes).</summary>
    private static long ProcStatus(string key)
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith(key + ":", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
    }

    private static long Mib(long bytes) => bytes / (1024 * 1024);
}
