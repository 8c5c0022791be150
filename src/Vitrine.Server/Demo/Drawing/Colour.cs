namespace Vitrine.Server.Demo.Drawing;

/// <summary>An 8-bit colour with its opacity (255: opaque).</summary>
internal readonly record struct Colour(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Colour White = new(255, 255, 255);

    public Colour WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>The colour <paramref name="t"/> of the way from this one to <paramref name="other"/> (0 to 1).</summary>
    public Colour Towards(Colour other, float t) => new(Mix(R, other.R, t), Mix(G, other.G, t), Mix(B, other.B, t), Mix(A, other.A, t));

    private static byte Mix(byte from, byte to, float t) => (byte)(from + (to - from) * t + 0.5f);
}
