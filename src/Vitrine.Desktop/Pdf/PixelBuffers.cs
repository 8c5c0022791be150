namespace Vitrine.Desktop.Pdf;

/// <summary>
/// Reuses tile pixel buffers. Tiles of one zoom have nearly one size, so a few buffers serve a whole
/// scroll; without this every tile is a new large array, and the collector lets hundreds of
/// megabytes of them pile up before it runs. Thread-safe: the worker rents, the UI thread returns.
/// </summary>
internal sealed class PixelBuffers
{
    private const int Keep = 4;
    /// <summary>A kept buffer serves a smaller tile only when little of it is wasted.</summary>
    private const double MaxSlack = 1.25;
    private readonly List<byte[]> kept = new();

    public byte[] Rent(int length)
    {
        lock (kept)
        {
            int index = kept.FindIndex(b => b.Length >= length && b.Length <= length * MaxSlack);
            if (index >= 0)
            {
                var buffer = kept[index];
                kept.RemoveAt(index);
                return buffer;
            }
        }
        return GC.AllocateUninitializedArray<byte>(length);
    }

    public void Return(byte[] buffer)
    {
        lock (kept)
        {
            kept.Add(buffer);
            if (kept.Count > Keep) kept.RemoveAt(0);
        }
    }
}
