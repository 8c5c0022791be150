namespace Vitrine.Desktop.Text;

/// <summary>Horizontal advance of each character at one pixel size.</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint);
}
