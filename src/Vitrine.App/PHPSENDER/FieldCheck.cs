using System.Text;

namespace Vitrine.App;

/// <summary>
/// What the server would refuse in a field, said before sending so that nothing typed is lost to a
/// refusal: more than 4 KiB (its limit per field) or a control character (a NUL is refused outright).
/// </summary>
public static class FieldCheck
{
    public const int MaxFieldBytes = 4 * 1024;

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

    /// <summary>A mail for the debug log: its first letter and its domain ("c***@x.fr").</summary>
    public static string MaskMail(string mail)
    {
        if (mail.Length == 0) return "";
        int at = mail.LastIndexOf('@');
        return mail[..1] + "***" + (at >= 0 ? mail[at..] : "");
    }
}
