using System.Globalization;

namespace Vitrine.App;

/// <summary>
/// Numbers as people type them: spaces between the digit groups (ordinary, no-break or narrow no-break,
/// as French writes thousands), the culture's decimal separator, or a point when it is the only one typed.
/// A text of spaces reads as empty.
/// </summary>
public static class TypedNumber
{
    /// <summary>The text with its spaces (all of them are white space to .NET) taken out and a lone point read as the decimal separator.</summary>
    public static string Normalise(string text, CultureInfo culture)
    {
        var compact = string.Concat(text.Where(c => !char.IsWhiteSpace(c)));
        var separator = culture.NumberFormat.NumberDecimalSeparator;
        bool lonePoint = separator != "." && !compact.Contains(separator) && compact.Count(c => c == '.') == 1;
        return lonePoint ? compact.Replace(".", separator) : compact;
    }

    public static bool TryDecimal(string text, CultureInfo culture, out float value) =>
        float.TryParse(Normalise(text, culture), NumberStyles.Float, culture, out value);

    public static bool TryWhole(string text, CultureInfo culture, out int value) =>
        int.TryParse(Normalise(text, culture), NumberStyles.Integer, culture, out value);
}
