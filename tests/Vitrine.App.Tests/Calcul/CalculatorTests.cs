/*
 * Drives the Calcul screen of the running application through its input boxes and checks the
 * figure and grade it shows. Each test opens its own run on fixture content, clicks Calcul, then
 * passes name and text pairs to Type, which fills the boxes and advances frames before Outputs
 * reads both results. Text typed earlier in a run stays until it is overwritten, and the tests of
 * misread input and of zero over zero build on that.
 */
using Vitrine.App.Tests.Catalogue;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Values;

namespace Vitrine.App.Tests.Calcul;

public sealed class CalculatorTests
{
    private static readonly string[] Inputs = ["Surface", "Deduction", "Fioul", "Gaz", "Bois", "Electricite", "Energie", "Granules"];

    /// <summary>Inputs as "Name=text" pairs; every other input empty.</summary>
    [Theory]
    [InlineData("", "1", "A")]
    [InlineData("Surface=120 Electricite=10000", "215", "D")]
    [InlineData("Surface=100 Fioul=1000", "95", "C")]
    [InlineData("Deduction=2 Energie=10000 Surface=80", "100", "C")]
    [InlineData("Deduction=2 Fioul=10000 Surface=80", "1187,5", "G")]
    [InlineData("Surface=100 Fioul=1000 Granules=1", "47", "A")]
    [InlineData("Energie=90", "90", "B")]
    [InlineData("Energie=450", "450", "F")]
    [InlineData("Energie=450,5", "450,5", "G")]
    [InlineData("Surface=1,5 Gaz=-3", "-23", "A")]
    [InlineData("Surface=\" 4 \" Bois=1", "425", "F")]
    [InlineData("Surface=0 Fioul=10", "∞", "G")]
    public void The_value_and_grade_follow_the_inputs_in_single_precision_and_the_French_locale(string inputs, string value, string grade)
    {
        // Disposal goes in reverse order, so the run closes before the content it was opened on.
        using var content = CatalogueFixture.Content();
        using var run = CatalogueFixture.OpenMode(content);
        run.Run("click Calcul\nframes 1");

        Type(run, Parse(inputs));

        Assert.Equal((value, grade), Outputs(run));
    }

    /// <summary>Thousands grouped by an ordinary, a no-break or a narrow no-break space; a lone point as the decimal separator.</summary>
    [Theory]
    [InlineData("Surface=\"1 234,5\" Electricite=10000", "20,899149", "A")]
    [InlineData("Surface=\"1\u00A0234,5\" Electricite=10000", "20,899149", "A")]
    [InlineData("Surface=\"1\u202F234,5\" Electricite=10000", "20,899149", "A")]
    [InlineData("Surface=123.5 Fioul=\"10 000\"", "769,2308", "G")]
    [InlineData("Deduction=\"1 000\" Energie=\"2 000 000\" Surface=\" 4 000 \"", "250", "E")]
    [InlineData("Surface=\"  \" Electricite=10000", "25800", "G")]
    public void Numbers_are_read_as_a_French_user_types_them(string inputs, string value, string grade)
    {
        using var content = CatalogueFixture.Content();
        using var run = CatalogueFixture.OpenMode(content);
        run.Run("click Calcul\nframes 1");

        Type(run, Parse(inputs));

        // The row with a blank Surface expects 25800, which is 215 × 120 from the first theory:
        // spaces alone count as an empty field, and an empty surface divides as 1.
        Assert.Equal((value, grade), Outputs(run));
        Assert.All(Inputs, input => Assert.Null(run.Node(input).Get<FieldAlert>()!.Problem));
    }

    /// <summary>A field that does not read is marked on its own line, and no figure of an earlier keystroke stays.</summary>
    [Theory]
    [InlineData("Deduction", "1,5", "× 1000 kWh")]
    [InlineData("Surface", "1.234,5", "m²")]
    [InlineData("Fioul", "12a", "litres")]
    [InlineData("Gaz", "douze", "m³")]
    [InlineData("Surface", "1,2,3", "m²")]
    public void An_input_that_does_not_read_is_marked_and_both_outputs_show_a_dash(string input, string text, string unit)
    {
        using var content = CatalogueFixture.Content();
        using var run = CatalogueFixture.OpenMode(content);
        run.Run("click Calcul\nframes 1");
        // A valid result, 215 and D, has to be on screen first; otherwise the dashes below would
        // not prove that an old figure is cleared.
        Type(run, [("Surface", "120"), ("Electricite", "10000")]);

        Type(run, [(input, text)]);

        Assert.Equal(("—", "—"), Outputs(run));
        Assert.Equal("nombre non reconnu", run.Run($"text {input}Unit").TrimEnd('\n'));
        // Exactly the mistyped field carries a problem; the valid ones beside it stay unmarked.
        Assert.Equal([input], Inputs.Where(i => run.Node(i).Get<FieldAlert>()!.Problem is not null));
        Assert.Equal(Rgba.FromHex("#C0392B"), run.Node(input).Get<Panel>()!.Border);
        Assert.Equal("no", run.Run("expect-hidden MarqueD\necho no").TrimEnd('\n'));

        // Puts back the state typed first: Surface held 120 and the other inputs of this theory
        // were empty, so 215 and D must return.
        Type(run, [(input, input == "Surface" ? "120" : "")]);

        Assert.Equal(("215", "D"), Outputs(run));
        Assert.Equal(unit, run.Run($"text {input}Unit").TrimEnd('\n'));
        Assert.Equal(Rgba.FromHex("#D8DDE5"), run.Node(input).Get<Panel>()!.Border);
    }

    [Fact]
    public void Zero_over_zero_writes_its_text_and_leaves_the_grade()
    {
        using var content = CatalogueFixture.Content();
        using var run = CatalogueFixture.OpenMode(content);
        run.Run("click Calcul\nframes 1");
        Type(run, [("Energie", "200")]);

        // Both zeros go in before a frame runs. A surface of 0 under the earlier 200 would give ∞
        // and G if it were worked out alone, and the D expected below could not remain.
        Type(run, [("Surface", "0"), ("Energie", "0")]);

        Assert.Equal(("NaN", "D"), Outputs(run));
        Assert.Equal("◀ D", run.Run("text MarqueD").Trim());
        Assert.Equal("no", run.Node("MarqueC").ActiveSelf ? "yes" : "no");
    }

    /// <summary>
    /// A quoted value runs to its closing quote and keeps its inner spaces: Surface=" 4 " gives " 4
    /// " with the quotes trimmed. An unquoted one ends at the first space, and an empty string
    /// gives no pairs.
    /// </summary>
    private static (string, string)[] Parse(string inputs) =>
        [.. System.Text.RegularExpressions.Regex.Matches(inputs, "(\\w+)=(\"[^\"]*\"|\\S+)")
            .Select(m => (m.Groups[1].Value, m.Groups[2].Value.Trim('"')))];

    private static void Type(Harness.AppRun run, (string Input, string Text)[] values)
    {
        foreach (var (input, text) in values)
        {
            // A misspelt name in the test data fails here, before the node is looked up.
            Assert.Contains(input, Inputs);
            run.Node(input).Get<InputBox>()!.SetText(text);
        }
        run.Run("frames 2");
    }

    /// <summary>The figure and the grade as a scenario reads them: the boxes hold their labels in a child.</summary>
    private static (string, string) Outputs(Harness.AppRun run)
    {
        // Each text command prints one line, so the figure comes first and the grade second; what
        // follows the last line break is ignored.
        var lines = run.Run("text Resultat\ntext Classe").Split('\n');
        Assert.Equal((run.Node("Resultat").Get<InputBox>()!.Text, run.Node("Classe").Get<InputBox>()!.Text), (lines[0], lines[1]));
        return (lines[0], lines[1]);
    }
}
