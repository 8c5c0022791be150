using System.Globalization;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>
/// The energy-balance calculator: on every frame, a consumption per unit of surface and its grade "A" to
/// "G", from the surface and the last filled quantity. Single precision throughout, numbers read as people
/// type them (<see cref="TypedNumber"/>). A filled input that does not read is marked on its field, and both
/// outputs show « — » rather than the figure of an earlier keystroke.
/// </summary>
public sealed class billanCal : NodeScript
{
    public const string Unreadable = "nombre non reconnu", NoFigure = "—";

    /// <summary>Conversion factors of inputs [2] to [7]; [6] is taken as it is, less the deduction.</summary>
    private static readonly float[] Factors = [0, 0, 9.5f, 11.5f, 1700f, 2.58f, 1f, 4700f];
    private const int DeductionInput = 1, SurfaceInput = 0, NetInput = 6, FirstQuantity = 2, LastQuantity = 7;
    /// <summary>Positions in <see cref="result"/>.</summary>
    private const int ValueOutput = 0, GradeOutput = 1;

    /// <summary>The texts of the inputs: [0] surface, [1] deduction in thousands, [2]..[7] quantities.</summary>
    public List<TextLabel> ChampCalcule = new();
    /// <summary>[0] the computed value, [1] the grade letter.</summary>
    public List<InputBox> result = new();

    /// <summary>The settings do not change while the program runs: read once, not every frame.</summary>
    private CultureInfo? culture;

    protected override void OnFrame()
    {
        var culture = this.culture ??= DeviceLocale.Of(Stage.Settings);
        if (Compute(culture) is not { } q)
        {
            Write(result[ValueOutput], NoFigure);
            Write(result[GradeOutput], NoFigure);
            return;
        }
        Write(result[ValueOutput], q.ToString(culture));
        if (float.TryParse(result[ValueOutput].Text, NumberStyles.Float, culture, out var g) && Grade(g) is { } grade)
            Write(result[GradeOutput], grade);
    }

    /// <summary>The quotient, or null when a filled input does not read (each such input is marked).</summary>
    private float? Compute(CultureInfo culture)
    {
        var values = new double?[ChampCalcule.Count]; // a whole deduction and single-precision quantities, both exact
        bool allRead = true;
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = Read(i, culture, out bool read);
            FieldAlert.Of(ChampCalcule[i])?.Mark(read ? null : Unreadable);
            allRead &= read;
        }
        if (!allRead) return null;
        int d = values[DeductionInput] is { } thousands ? unchecked((int)thousands * 1000) : 0;
        float s = (float)(values[SurfaceInput] ?? 1);
        float v = 1;
        for (int i = FirstQuantity; i <= LastQuantity; i++)
            if (values[i] is { } x) v = i == NetInput ? (float)x - d : (float)x * Factors[i];
        return v / s;
    }

    /// <summary>An input's value, null when empty; <paramref name="read"/> is false when it is filled but does not read.</summary>
    private double? Read(int input, CultureInfo culture, out bool read)
    {
        var text = ChampCalcule[input].Text;
        read = true;
        if (TypedNumber.Normalise(text, culture).Length == 0) return null;
        if (input == DeductionInput)
        {
            read = TypedNumber.TryWhole(text, culture, out var whole);
            return whole;
        }
        read = TypedNumber.TryDecimal(text, culture, out var x);
        return x;
    }

    /// <summary>The grade of a value; null for a value that is not a number.</summary>
    public static string? Grade(float g) => g switch
    {
        <= 50 => "A",
        <= 90 => "B",
        <= 150 => "C",
        <= 230 => "D",
        <= 330 => "E",
        <= 450 => "F",
        > 450 => "G",
        _ => null,
    };

    private static void Write(InputBox box, string text)
    {
        if (box.Text != text) box.SetText(text);
    }
}
