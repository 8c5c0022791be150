using System.Text;
using Vitrine.Platform.Web;

namespace Vitrine.App;

/// <summary>
/// What the server would refuse, said before sending so that nothing typed is lost to a refusal: a field
/// of more than 4 KiB (its limit per field), a control character (a NUL is refused outright), or a whole
/// request of more than 64 KiB once encoded (a percent escape weighs three bytes, so 4 KiB of « é »
/// weigh 12 KiB).
/// </summary>
public static class FieldCheck
{
    public const int MaxFieldBytes = 4 * 1024, MaxRequestBytes = 64 * 1024;

    /// <summary>The French message for the first field that would be refused, or null when all pass.</summary>
    public static string? FirstProblem(params (string Caption, string Value)[] fields)
    {
        foreach (var (caption, value) in fields)
        {
            int bytes = Encoding.UTF8.GetByteCount(value);
            if (bytes > MaxFieldBytes)
                return $"Le champ « {caption} » est trop long ({bytes} octets, {MaxFieldBytes} au plus) : raccourcissez-le.";
            if (value.Any(char.IsControl))
                return $"Le champ « {caption} » contient un caractère de contrôle invisible : retapez-le.";
        }
        return null;
    }

    /// <summary>
    /// The French message when the request would pass the server's limit once encoded, or null: it names the
    /// longest of the typed fields, as many of them as it takes to make up the excess.
    /// </summary>
    public static string? RequestProblem(IReadOnlyList<KeyValuePair<string, string>> request, params (string Caption, string Value)[] typed)
    {
        long length = FormBody.Length(request);
        if (length <= MaxRequestBytes) return null;
        long excess = length - MaxRequestBytes;
        var longest = new List<string>();
        foreach (var (caption, weight) in typed.Select(f => (f.Caption, Weight(f.Value))).OrderByDescending(f => f.Item2))
        {
            longest.Add($"« {caption} »");
            if ((excess -= weight) <= 0) break;
        }
        return $"L'envoi est trop long une fois encodé ({length} octets, {MaxRequestBytes} au plus) : raccourcissez {Listed(longest)}.";
    }

    /// <summary>A value's weight in the encoded request ("=" then the escaped text, less the "=").</summary>
    private static long Weight(string value) => FormBody.Length([KeyValuePair.Create("", value)]) - 1;

    private static string Listed(List<string> names) =>
        names is [var only] ? only : string.Join(", ", names[..^1]) + " et " + names[^1];

    /// <summary>A mail for the debug log: its first letter and its domain ("c***@x.fr").</summary>
    public static string MaskMail(string mail)
    {
        if (mail.Length == 0) return "";
        int at = mail.LastIndexOf('@');
        return mail[..1] + "***" + (at >= 0 ? mail[at..] : "");
    }
}
