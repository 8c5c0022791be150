using System.Text;

namespace Vitrine.Platform.Runner;

/// <summary>
/// Splits a scenario line into arguments: spaces separate, double quotes keep spaces together ("" is an empty
/// argument); a quote left open is a <see cref="FormatException"/>, never a guess.
/// </summary>
public static class CommandLine
{
    public static List<string> Split(string line)
    {
        var args = new List<string>();
        var current = new StringBuilder();
        // A quote sets any even with no text inside, so "" yields an empty argument while repeated
        // spaces yield none.
        bool quoted = false, any = false;
        foreach (char c in line)
        {
            // Quotes are dropped without ending the argument: "a b"c gives a bc.
            if (c == '"') { quoted = !quoted; any = true; }
            else if (c == ' ' && !quoted)
            {
                if (any) args.Add(current.ToString());
                current.Clear();
                any = false;
            }
            else { current.Append(c); any = true; }
        }
        if (quoted) throw new FormatException("guillemet non fermé");
        if (any) args.Add(current.ToString());
        return args;
    }
}
