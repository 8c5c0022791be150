using System.Text.RegularExpressions;

namespace Vitrine.App;

/// <summary>
/// What a field whose meaning is known must look like before it is sent: a mail address (one « @ », a
/// dotted domain), a telephone number (ten digits from 0, or « + » and 8 to 15 digits; spaces, points,
/// dashes and brackets between them) and a French postcode (five digits). Each check gives the short
/// French message shown beside the field, or null when the text passes.
/// </summary>
public static class FieldFormats
{
    public const string Required = "obligatoire", BadMail = "adresse non valide",
        BadPhone = "numéro non reconnu", BadPostcode = "5 chiffres attendus";

    private static readonly Regex Mail = new(@"^[^@\s]+@[^@\s.]+(\.[^@\s.]+)+$", RegexOptions.NonBacktracking);
    private static readonly Regex Phone = new(@"^(\+[0-9]{8,15}|0[0-9]{9})$", RegexOptions.NonBacktracking);
    private static readonly Regex PhoneSeparators = new(@"[\s.()-]", RegexOptions.NonBacktracking);
    private static readonly Regex Postcode = new(@"^[0-9]{5}$", RegexOptions.NonBacktracking);

    public static string? MailProblem(string text) => Mail.IsMatch(text.Trim()) ? null : BadMail;

    public static string? PhoneProblem(string text) => Phone.IsMatch(PhoneSeparators.Replace(text, "")) ? null : BadPhone;

    public static string? PostcodeProblem(string text) => Postcode.IsMatch(text.Trim()) ? null : BadPostcode;
}
