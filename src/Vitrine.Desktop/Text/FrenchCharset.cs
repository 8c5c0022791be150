namespace Vitrine.Desktop.Text;

/// <summary>The characters every font atlas holds: what French needs, plus the few symbols the window draws.</summary>
public static class FrenchCharset
{
    private static readonly int[] Extras =
    {
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x202F, 0x20AC, // – — ‘ ’ “ ” • … narrow nbsp €
        0x2039, 0x203A, 0x2212, 0x00D7, 0x2715, 0x25B2, 0x25BC, 0x25C0, 0x25B6,         // ‹ › − × ✕ ▲ ▼ ◀ ▶
    };

    /// <summary>Printable ASCII, Latin-1 (from the no-break space), Latin Extended-A, then the extras.</summary>
    public static int[] Codepoints { get; } = Enumerable.Range(0x20, 0x7F - 0x20)
        .Concat(Enumerable.Range(0xA0, 0x180 - 0xA0))
        .Concat(Extras)
        .ToArray();

    /// <summary>What a character outside the atlas is drawn as.</summary>
    public const int Fallback = '?';
}
