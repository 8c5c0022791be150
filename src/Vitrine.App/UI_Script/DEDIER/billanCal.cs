using System.Globalization;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>
/// The energy-balance calculator: on every frame, a consumption per unit of surface and its grade "A" to
/// "G", from the surface and the last filled quantity. Single precision throughout, numbers in the
/// device locale; a frame where a filled input does not read as a number writes nothing.
/// </summary>
public sealed class billanCal : NodeScript
{
    /// <summary>Conversion factors of inputs [2] to [7]; [6] is taken as it is, less the deduction.</summary>
    private static readonly float[] Factors = [0, 0, 9.5f, 11.5f, 1700f, 2.58f, 1f, 4700f];
    private const int DeductionInput = 1, SurfaceInput = 0, NetInput = 6, FirstQuantity = 2, LastQuantity = 7;

    /// <summary>The texts of the inputs: [0] surface, [1] deduction in thousands, [2]..[7] quantities.</summary>
    public List<TextLabel> ChampCalcule = new();
    /// <summary>[0] the computed value, [1] the grade letter.</summary>
    public List<InputBox> result = new();

    /// <summary>The settings do not change while the program runs: read once, not every frame.</summary>
    private CultureInfo? culture;

    protected override void OnFrame()
    {
        var culture = this.culture ??= DeviceLocale.Of(Stage.Settings);
        if (Compute(culture) is not { } q) return;
        Write(result[0], q.ToString(culture));
        if (float.TryParse(result[0].Text, NumberStyles.Float, culture, out var g) && Grade(g) is { } grade)
            Write(result[1], grade);
    }

    /// <summary>The quotient, or null when a filled input does not read.</summary>
    private float? Compute(CultureInfo culture)
    {
        int d = 0;
        if (Text(DeductionInput) is { Length: > 0 } deduction)
        {
            if (!int.TryParse(deduction, NumberStyles.Integer, culture, out var thousands)) return null;
            d = unchecked(thousands * 1000);
        }
        float s = 1;
        if (Text(SurfaceInput) is { Length: > 0 } surface && !float.TryParse(surface, NumberStyles.Float, culture, out s)) return null;
        float v = 1;
        for (int i = FirstQuantity; i <= LastQuantity; i++)
        {
            if (Text(i) is not { Length: > 0 } quantity) continue;
            if (!float.TryParse(quantity, NumberStyles.Float, culture, out var x)) return null;
            v = i == NetInput ? x - d : x * Factors[i];
        }
        return v / s;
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

    private string Text(int input) => ChampCalcule[input].Text;

    private static void Write(InputBox box, string text)
    {
        if (box.Text != text) box.SetText(text);
    }
}
