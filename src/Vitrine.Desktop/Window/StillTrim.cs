namespace Vitrine.Desktop.Window;

/// <summary>
/// Gives memory back to the system once the window is still after heavy work. The start-up parses the
/// catalogue (twice on a first run: the download, then the stored file) and builds the tree; the garbage
/// that leaves then sits in the oldest generation, which an idle program never collects. So:
/// <list type="bullet">
/// <item>when the window turns still and at least <see cref="Threshold"/> bytes were allocated since the
///   last trim, one full compacting collection runs and returns the freed memory to the system;</item>
/// <item>at most once a still period: a window that stays still is not collected again;</item>
/// <item>it costs one pause of tens of milliseconds on a large catalogue, while nothing moves on screen.</item>
/// </list>
/// </summary>
public sealed class StillTrim(Func<long> allocatedBytes, Action collect)
{
    public const long Threshold = 64L << 20;
    private long allocatedAtTrim = allocatedBytes();
    private bool wasStill;

    /// <summary>The process's own allocation counter and a collection that decommits what it frees.</summary>
    public StillTrim() : this(() => GC.GetTotalAllocatedBytes(), () => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true)) { }

    /// <summary>Called each tick with whether the window is still; true when it trimmed.</summary>
    public bool Update(bool still)
    {
        bool turnedStill = still && !wasStill;
        wasStill = still;
        if (!turnedStill) return false;
        long allocated = allocatedBytes();
        if (allocated - allocatedAtTrim < Threshold) return false;
        collect();
        allocatedAtTrim = allocatedBytes();
        return true;
    }
}
