using System.Globalization;

namespace Vitrine.Desktop.Window;

/// <summary>
/// The UI scale, screen pixels a layout pixel: the setting <c>Screen:Scale</c> when it holds a number from 0.5
/// to 4, else what the system says of the display's density (the window layer reads it, 1 where it says
/// nothing). A scale above 1 is lowered, not below 1, until the smallest layout, 1024x640, fits on the monitor.
/// </summary>
public static class UiScale
{
    public const int MinWidth = 1024, MinHeight = 640;
    public const float Lowest = 0.5f, Highest = 4;

    public static float Choose(string? setting, float system, int monitorWidth, int monitorHeight)
    {
        float scale = Parse(setting) ?? (system is >= Lowest and <= Highest ? system : 1);
        if (scale <= 1 || monitorWidth <= 0 || monitorHeight <= 0) return scale;
        float room = MathF.Min(monitorWidth / (float)MinWidth, monitorHeight / (float)MinHeight);
        return MathF.Max(1, MathF.Min(scale, room));
    }

    private static float? Parse(string? setting) =>
        float.TryParse(setting, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value is >= Lowest and <= Highest ? value : null;

    /// <summary>Screen pixels for a length in layout pixels.</summary>
    public static int ToScreen(int length, float scale) => (int)MathF.Round(length * scale);
}
