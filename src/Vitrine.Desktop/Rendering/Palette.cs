using Raylib_cs;
using Vitrine.Platform.Values;

namespace Vitrine.Desktop.Rendering;

/// <summary>The window's own colours (the scene gives the rest) and the conversion from the parts' colours.</summary>
public static class Palette
{
    public static readonly Rgba Background = Rgba.FromHex("#F3F5F8");
    public static readonly Rgba Accent = Rgba.FromHex("#E8772E");
    public static readonly Rgba White = Rgba.FromHex("#FFFFFF");
    public static readonly Rgba Ink = Rgba.FromHex("#1E2530");
    public static readonly Rgba Line = Rgba.FromHex("#D8DDE5");
    public static readonly Rgba Bar = Rgba.FromHex("#1F3A5F");
    public static readonly Rgba Selection = Rgba.FromHex("#E8772E55");

    public static Color ToColor(this Rgba c, float alpha = 1) =>
        new(c.RByte, c.GByte, c.BByte, (byte)Math.Clamp(MathF.Round(c.A * alpha * 255), 0, 255));
}
