using System.Text;

namespace Vitrine.Server.Admin;

/// <summary>
/// CSV as RFC 4180 writes it (comma, CRLF, fields quoted when they hold a comma, a quote or a line break,
/// quotes doubled). A field that a spreadsheet would read as a formula (=, +, -, @, tab or carriage return
/// first, after any spaces, which spreadsheets skip) is written with a leading apostrophe, so that opening
/// an export runs nothing.
/// </summary>
internal static class Csv
{
    private static readonly char[] FormulaStarts = ['=', '+', '-', '@', '\t', '\r'];
    private static readonly char[] NeedQuotes = [',', '"', '\r', '\n'];

    public static string Write(DataTable table)
    {
        var text = new StringBuilder();
        WriteLine(text, table.Headers);
        foreach (var row in table.Rows) WriteLine(text, row);
        return text.ToString();
    }

    public static string Field(string value)
    {
        if (ReadsAsFormula(value)) value = "'" + value;
        return value.IndexOfAny(NeedQuotes) >= 0 ? "\"" + value.Replace("\"", "\"\"") + "\"" : value;
    }

    private static bool ReadsAsFormula(string value)
    {
        foreach (var c in value)
        {
            if (Array.IndexOf(FormulaStarts, c) >= 0) return true;
            if (!char.IsWhiteSpace(c)) return false;
        }
        return false;
    }

    private static void WriteLine(StringBuilder text, IEnumerable<string> fields) =>
        text.Append(string.Join(',', fields.Select(Field))).Append("\r\n");
}
