using Vitrine.Desktop.Text;

namespace Vitrine.Desktop.Tests.Text;

public class TextWrapTests
{
    /// <summary>Every character 10 pixels wide, so widths read as character counts.</summary>
    private sealed class Monospace : IGlyphMetrics
    {
        public float Advance(int codepoint) => 10;
    }

    private static readonly Monospace Metrics = new();

    private static string Show(IEnumerable<TextLine> lines) =>
        string.Join("|", lines.Select(l => string.Concat(l.Codepoints.Select(char.ConvertFromUtf32))));

    [Theory]
    [InlineData("Données à jour", 1000, "Données à jour")]
    [InlineData("Données à jour", 90, "Données à|jour")]          // breaks at the last space that fits
    [InlineData("un deux   trois", 60, "un|deux|trois")]         // spaces at a break are dropped
    [InlineData("ligne 1\nligne 2", 1000, "ligne 1|ligne 2")]     // line breaks are kept
    [InlineData("Anticonstitutionnel", 80, "Anticons|titution|nel")] // a word wider than the line is cut
    [InlineData("12,50\u00A0€ le\u202F:", 70, "12,50\u00A0€|le\u202F:")] // no-break spaces hold their neighbours
    [InlineData("", 50, "")]
    public void Wraps_at_spaces_within_the_width(string text, float width, string expected)
    {
        Assert.Equal(expected, Show(TextWrap.Lines(text, Metrics, width)));
    }

    /// <summary>A run between the bold marks is marked on each of its code points; the marks take no room.</summary>
    [Fact]
    public void Bold_runs_are_marked_on_their_code_points_and_the_marks_are_left_out()
    {
        var line = TextWrap.Lines("Page 3 : \u0002condensation\u0003 éclatée", Metrics)[0];

        Assert.Equal(29 * 10, line.Width);
        Assert.Equal("condensation", string.Concat(line.Codepoints.Where(c => (c & TextLine.Bold) != 0).Select(c => (char)(c & ~TextLine.Bold))));
        Assert.Equal('é', line.Codepoints[^7]);
    }

    [Fact]
    public void Measures_lines_and_cuts_what_overflows_with_an_ellipsis()
    {
        var line = TextWrap.Lines("Chaudière murale", Metrics)[0];
        Assert.Equal(160, line.Width);
        var cut = TextWrap.Ellipsize(line, Metrics, 100);
        Assert.Equal("Chaudière…", Show(new[] { cut }));
        Assert.Equal(100, cut.Width);
        Assert.Same(line, TextWrap.Ellipsize(line, Metrics, 160));
    }

    [Fact]
    public void The_atlas_holds_every_character_french_text_needs()
    {
        var set = FrenchCharset.Codepoints.ToHashSet();
        foreach (var c in "àâäçéèêëîïôöùûüÿœæÀÂÇÉÈÊËÎÏÔÙÛÜŸŒÆ’«»–—…€\u00A0\u202F")
            Assert.Contains((int)c, set);
    }
}
