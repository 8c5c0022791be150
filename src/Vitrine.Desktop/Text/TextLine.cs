namespace Vitrine.Desktop.Text;

/// <summary>One line ready to draw: its characters as code points and its measured width.</summary>
public sealed record TextLine(int[] Codepoints, float Width)
{
    public static readonly TextLine Empty = new(Array.Empty<int>(), 0);
}
