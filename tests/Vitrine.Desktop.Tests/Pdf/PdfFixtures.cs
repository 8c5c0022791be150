using Vitrine.Desktop.Pdf;

namespace Vitrine.Desktop.Tests.Pdf;

/// <summary>Shared helpers: waiting on the worker, reading pixels, temporary folders.</summary>
internal static class PdfFixtures
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public static T Wait<T>(Task<T> task) => task.WaitAsync(Patience).GetAwaiter().GetResult();

    /// <summary>
    /// Opens the bytes the way the program opens a document, from a file. The file goes once it is open:
    /// the open document keeps reading it.
    /// </summary>
    public static PdfDocumentHandle OpenBytes(byte[] pdf)
    {
        var path = Path.GetTempFileName();
        File.WriteAllBytes(path, pdf);
        try { return Wait(PdfWorker.Shared.OpenFile(path)); }
        finally { File.Delete(path); }
    }

    /// <summary>The R, G, B, A bytes of one pixel.</summary>
    public static (byte R, byte G, byte B, byte A) Pixel(RgbaBitmap bitmap, int x, int y)
    {
        int i = (y * bitmap.Width + x) * 4;
        return (bitmap.Pixels[i], bitmap.Pixels[i + 1], bitmap.Pixels[i + 2], bitmap.Pixels[i + 3]);
    }

    /// <summary>Repeats <paramref name="step"/> until <paramref name="done"/> holds; the worker runs meanwhile.</summary>
    public static void Until(Func<bool> done, Action step)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("le travail attendu n'a pas abouti");
            Thread.Sleep(1);
            step();
        }
    }
}

/// <summary>A folder of its own under the system's temporary folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("vitrine-pdf-tests-").FullName;

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
