/*
 * Draws the dashboard's two kinds of chart as SVG text: Daily for counts over time, Ranked for
 * named totals. Both start with Open, append shapes to the same StringBuilder and close the
 * element themselves. Daily takes its scale from NiceMax and has Axis draw the grid for it, while
 * Ranked scales its bars to the largest row. Names and labels pass through Escape, and coordinates
 * through Invariant.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Vitrine.Server.Storage;

namespace Vitrine.Server.Admin;

/// <summary>
/// Charts drawn on the server as inline SVG: the page needs no script and nothing from another host.
/// Every bar carries a title with its exact figure, which browsers show on hover.
/// </summary>
internal static class SvgCharts
{
    /// <summary>
    /// Colours are written into fill attributes as they are, so callers should pass constants like
    /// these and not outside text.
    /// </summary>
    public const string Blue = "#1F3A5F";
    public const string Orange = "#E8772E";
    public const string LightBlue = "#7FA3CC";

    /// <summary>
    /// Units of the viewBox, not pixels: the style sheet stretches the drawing to its section. The
    /// daily plot keeps 600 - 48 - 12 = 540 units across.
    /// </summary>
    private const int Width = 600;
    private const int PlotTop = 12;
    /// <summary>
    /// With PlotTop, this puts the baseline at y = 192.
    /// </summary>
    private const int PlotHeight = 180;
    /// <summary>
    /// Room for the scale's figures, which end 6 units before the plot.
    /// </summary>
    private const int Left = 48;
    private const int Right = 12;

    /// <summary>Bars a day, side by side when there are several series (a legend then names them).</summary>
    public static string Daily(string label, params (string Name, string Colour, IReadOnlyList<DayCount> Days)[] series)
    {
        // The first series sets the days, and the others are read by the same index, so they must
        // be at least as long.
        var days = series[0].Days;
        // One scale for all series keeps their bars comparable. DefaultIfEmpty is there because
        // Max throws on an empty sequence.
        var max = NiceMax(series.SelectMany(s => s.Days).Select(day => day.Count).DefaultIfEmpty(0).Max());
        // Thirty days give slots of 540 / 30 = 18 units, and the lower bound of 1 avoids dividing
        // by zero when there are no days.
        var slot = (double)(Width - Left - Right) / Math.Max(days.Count, 1);
        // The series share 80% of the slot: three of them in 18 units get 4.8 each. Over long
        // periods a bar keeps a width of 1, so it stays visible even if neighbours overlap.
        var bar = Math.Max(slot * 0.8 / series.Length, 1);
        var svg = Open(label, PlotTop + PlotHeight + 40);
        // Drawn before the bars, because SVG paints in document order and the grid must lie behind
        // them.
        Axis(svg, max);
        for (var d = 0; d < days.Count; d++)
        {
            for (var s = 0; s < series.Length; s++)
            {
                var count = series[s].Days[d].Count;
                // SVG's y grows downwards, so a bar starts at the baseline minus its height: 5 on
                // a scale of 8 is 112.5 high and starts at 79.5.
                var height = PlotHeight * count / (double)max;
                // A tenth of the slot is left free on each side of the day's group of bars.
                var x = Left + d * slot + slot * 0.1 + s * bar;
                svg.Append(Invariant($"<rect x=\"{x:0.#}\" y=\"{PlotTop + PlotHeight - height:0.#}\" width=\"{bar:0.#}\" height=\"{height:0.#}\" fill=\"{series[s].Colour}\">"))
                   .Append("<title>").Append(Escape($"{series[s].Days[d].Day:dd/MM/yyyy} : {count} {series[s].Name}")).Append("</title></rect>");
            }
        }
        // At most ten dates are written, so that they don't collide: 31 days give a step of 4,
        // hence 8 labels.
        var every = Math.Max(1, (int)Math.Ceiling(days.Count / 10.0));
        for (var d = 0; d < days.Count; d += every)
            svg.Append(Invariant($"<text x=\"{Left + (d + 0.5) * slot:0.#}\" y=\"{PlotTop + PlotHeight + 16}\" text-anchor=\"middle\" class=\"axe\">"))
               .Append(days[d].Day.ToString("dd/MM", CultureInfo.InvariantCulture)).Append("</text>");
        if (series.Length > 1) Legend(svg, series.Select(s => (s.Name, s.Colour)).ToList(), PlotTop + PlotHeight + 34);
        return svg.Append("</svg>").ToString();
    }

    /// <summary>One horizontal bar a row, longest first, with the name on the left and the figure at the end.</summary>
    public static string Ranked(string label, IReadOnlyList<NamedCount> rows, string colour)
    {
        const int rowHeight = 24, nameWidth = 220;
        // At least 1, so that rows that are all zero don't divide by zero.
        var max = Math.Max(rows.Select(row => row.Count).DefaultIfEmpty(0).Max(), 1);
        // Keeps the height of one row when there are none, for the notice below.
        var svg = Open(label, Math.Max(rows.Count, 1) * rowHeight + 8);
        if (rows.Count == 0)
            svg.Append("<text x=\"0\" y=\"18\" class=\"vide\">Rien sur cette période.</text>");
        for (var i = 0; i < rows.Count; i++)
        {
            var y = 4 + i * rowHeight;
            // The longest bar takes 600 - 220 - 50 = 330 units, which leaves 50 for the figure
            // after it. Half the maximum gives 165.
            var length = (Width - nameWidth - 50) * rows[i].Count / (double)max;
            // The name is cut to fit its column, with the full one in the title. A zero still gets
            // a bar one unit wide.
            svg.Append(Invariant($"<text x=\"{nameWidth - 8}\" y=\"{y + 16}\" text-anchor=\"end\" class=\"nom\">"))
               .Append(Escape(Shorten(Display(rows[i].Name), 30))).Append("<title>").Append(Escape(Display(rows[i].Name))).Append("</title></text>")
               .Append(Invariant($"<rect x=\"{nameWidth}\" y=\"{y + 3}\" width=\"{Math.Max(length, 1):0.#}\" height=\"{rowHeight - 8}\" fill=\"{colour}\">"))
               .Append("<title>").Append(Escape($"{Display(rows[i].Name)} : {rows[i].Count}")).Append("</title></rect>")
               .Append(Invariant($"<text x=\"{nameWidth + length + 6:0.#}\" y=\"{y + 16}\" class=\"valeur\">{rows[i].Count}</text>"));
        }
        return svg.Append("</svg>").ToString();
    }

    /// <summary>
    /// Leaves the svg element open, and the caller must append the closing tag.
    /// </summary>
    private static StringBuilder Open(string label, int height) => new StringBuilder()
        .Append(Invariant($"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {Width} {height}\" role=\"img\" aria-label=\""))
        .Append(Escape(label)).Append("\">");

    /// <summary>
    /// Five lines from 0 to max. The division by 4 is whole-number, exact because NiceMax returns a
    /// multiple of 4: a max of 8 labels them 0, 2, 4, 6, 8.
    /// </summary>
    private static void Axis(StringBuilder svg, long max)
    {
        for (var step = 0; step <= 4; step++)
        {
            var y = PlotTop + PlotHeight - PlotHeight * step / 4.0;
            svg.Append(Invariant($"<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{y:0.#}\" y2=\"{y:0.#}\" class=\"grille\"/>"))
               .Append(Invariant($"<text x=\"{Left - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\" class=\"axe\">{max * step / 4}</text>"));
        }
    }

    private static void Legend(StringBuilder svg, List<(string Name, string Colour)> entries, int y)
    {
        var x = Left;
        foreach (var (name, colour) in entries)
        {
            svg.Append(Invariant($"<rect x=\"{x}\" y=\"{y - 10}\" width=\"12\" height=\"12\" fill=\"{colour}\"/>"))
               .Append(Invariant($"<text x=\"{x + 18}\" y=\"{y}\" class=\"axe\">")).Append(Escape(name)).Append("</text>");
            // Text can't be measured here, so the next entry's place is estimated at 8 units a
            // letter: "partages" moves it by 40 + 64 = 104.
            x += 40 + name.Length * 8;
        }
    }

    /// <summary>The top of the scale: four grid steps of a round size (1, 2 or 5 times a power of ten).</summary>
    private static long NiceMax(long max)
    {
        // A quarter of the maximum, rounded up and at least 1: 50 gives 13, and 0 gives 1, so the
        // scale never falls below 4.
        var step = Math.Max(1, (max + 3) / 4);
        var power = (long)Math.Pow(10, Math.Floor(Math.Log10(step)));
        // The step of 13 has a power of 10, so 20 is the first size that fits and the scale tops
        // out at 80. The factor 10 ensures a match, as the step is below ten times its power.
        var round = new long[] { 1, 2, 5, 10 }.Select(factor => factor * power).First(size => size >= step);
        return 4 * round;
    }

    private static string Display(string name) => name.Length == 0 ? "(sans nom)" : name;

    /// <summary>
    /// The ellipsis counts towards the length: a limit of 30 keeps 29 characters.
    /// </summary>
    private static string Shorten(string text, int length) => text.Length <= length ? text : text[..(length - 1)] + "…";

    private static string Escape(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// Takes a FormattableString so that the numbers are formatted here, with a decimal point. A
    /// French culture would write 4,8, which SVG doesn't read as one coordinate.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
