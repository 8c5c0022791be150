using System.Globalization;

namespace Vitrine.App;

/// <summary>The search's lines for the user.</summary>
public static class SearchTexts
{
    /// <summary>Longer queries are cut in the messages, not in the search.</summary>
    private const int ShownQueryLength = 60;

    public const string TooShort = "Tapez au moins 3 caractères";

    /// <summary>The trail over the results: « Recherche : » and the query, or « Recherche » alone.</summary>
    public static string Trail(string query) => query.Length == 0 ? "Recherche" : $"Recherche : {Shown(query)}";

    public static string Outcome(string query, int found, bool cutShort)
    {
        var shown = Shown(query);
        // Tested first, so an interrupted scan that found nothing never claims that no document
        // matches.
        if (cutShort)
            return $"Recherche interrompue : « {shown} » demande trop de temps ; {DocumentCount(found)} trouvé{Plural(found)} jusque-là.";
        return found == 0
            ? $"Aucun document ne correspond à « {shown} »."
            : $"{DocumentCount(found)} trouvé{Plural(found)} pour « {shown} ».";
    }

    /// <summary>What « Dans les documents » says under its tiles' heading.</summary>
    public static string InDocuments(string query, int found, bool capped)
    {
        var shown = Shown(query);
        if (found == 0) return $"Aucun document ne contient « {shown} ».";
        return capped
            ? $"Les {DocumentCount(found)} qui contiennent le mieux « {shown} »."
            : $"{DocumentCount(found)} contien{(found > 1 ? "nent" : "t")} « {shown} ».";
    }

    public static string Indexing(int done, int total) => $"Indexation des documents : {done} / {total}";

    private static string DocumentCount(int count) =>
        count.ToString("N0", CultureInfo.GetCultureInfo("fr-FR")) + " document" + Plural(count);

    /// <summary>
    /// French keeps the singular for zero, so an interrupted scan can read "0 document trouvé".
    /// </summary>
    private static string Plural(int count) => count > 1 ? "s" : "";

    private static string Shown(string query) =>
        query.Length <= ShownQueryLength ? query : query[..ShownQueryLength] + "…";
}
