using System.Globalization;

namespace Vitrine.Platform.Values;

/// <summary>A colour as four channels from 0 to 1; as bytes, each rounded and held within 0 to 255.</summary>
public readonly record struct Rgba(float R, float G, float B, float A)
{
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    /// <summary>Four 8-bit channels, each divided by 255.</summary>
    public static Rgba FromBytes(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8) || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"couleur invalide « {hex} » (attendu #RRVVBB ou #RRVVBBAA)");
        if (h.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((int)(v >> 24), (int)(v >> 16) & 0xFF, (int)(v >> 8) & 0xFF, (int)v & 0xFF);
    }

    public byte RByte => ToByte(R);
    public byte GByte => ToByte(G);
    public byte BByte => ToByte(B);

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
