namespace Vitrine.App;

/// <summary>What the synchronisation screen says about the run.</summary>
internal static class SyncTexts
{
    public const string Listing = "Récupération de la liste des fichiers…";
    public const string Walking = "Téléchargement des fichiers nouveaux ou modifiés…";
    public const string ListUnavailable = "Liste des fichiers indisponible : vérifiez la connexion, puis touchez « Réessayer ».";

    public const string ResyncOffline = "Synchronisation impossible : pas de connexion au serveur.";

    public static string ResyncIncomplete(int missing) => missing == 1
        ? "Synchronisation incomplète : 1 fichier n'a pas pu être téléchargé."
        : $"Synchronisation incomplète : {missing} fichiers n'ont pas pu être téléchargés.";

    /// <summary>Files brought by the walk first; else whether the version check brought new documents.</summary>
    public static string ResyncDone(int files, bool documents) => files switch
    {
        1 => "1 fichier mis à jour",
        > 1 => $"{files} fichiers mis à jour",
        _ => documents ? "Catalogue mis à jour" : "Catalogue à jour",
    };

    /// <summary>The count and the first names, so that the rep knows which documents wait.</summary>
    public static string Missing(int count, IReadOnlyList<string> names) => (count == 1
        ? "1 fichier n'a pas pu être téléchargé"
        : $"{count} fichiers n'ont pas pu être téléchargés")
        + $" ({FirstNames(names)}) : vérifiez la connexion, puis touchez « Réessayer ».";

    private static string FirstNames(IReadOnlyList<string> names, int shown = 3) =>
        string.Join(", ", names.Take(shown)) + (names.Count > shown ? $" et {names.Count - shown} autres" : "");

    /// <summary>When the last complete synchronisation ended, in the words of a conversation.</summary>
    public static string When(DateTimeOffset ended, DateTimeOffset now)
    {
        var local = ended.ToLocalTime();
        int days = (now.ToLocalTime().Date - local.Date).Days;
        return days switch
        {
            <= 0 => $"aujourd'hui à {local:HH:mm}",
            1 => $"hier à {local:HH:mm}",
            _ => $"il y a {days} jours",
        };
    }
}
