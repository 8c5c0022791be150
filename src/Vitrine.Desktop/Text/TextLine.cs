namespace Vitrine.Desktop.Text;

/// <summary>
/// One line ready to draw: its characters as code points and its measured width. A code point with
/// <see cref="Bold"/> added is drawn in the bold face of the line's size (a label's text marks such a run,
/// see <see cref="TextWrap.Codepoints"/>).
/// </summary>
public sealed record TextLine(int[] Codepoints, float Width)
{
    public const int Bold = 1 << 30;

    public static readonly TextLine Empty = new(Array.Empty<int>(), 0);
}
