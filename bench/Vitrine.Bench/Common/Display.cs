using Vitrine.Desktop.Window;

namespace Vitrine.Bench.Common;

/// <summary>For the benchmarks that open the window: without a display they say so instead of crashing in native code.</summary>
internal static class Display
{
    /// <summary>True, and why on standard error, when no window can be opened.</summary>
    public static bool Missing()
    {
        if (DisplayCheck.Available()) return false;
        Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
        return true;
    }
}
