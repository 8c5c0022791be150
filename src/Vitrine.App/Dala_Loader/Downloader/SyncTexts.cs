/*
 * Holds the French wording that DowloadTester puts on its labels as a run moves from list to walk
 * to missing-files notice.
 */
namespace Vitrine.App;

/// <summary>What the synchronisation screen says about the run.</summary>
internal static class SyncTexts
{
    public const string Listing = "Récupération de la liste des fichiers…";
    public const string Walking = "Téléchargement des fichiers nouveaux ou modifiés…";
    public const string ListUnavailable = "Liste des fichiers indisponible : vérifiez la connexion, puis touchez « Réessayer ».";

    /// <summary>
    /// DowloadTester hides the notice at zero instead of calling this; 1 takes the singular
    /// sentence, 3 gives "3 fichiers n'ont pas pu…".
    /// </summary>
    public static string Missing(int count) => count == 1
        ? "1 fichier n'a pas pu être téléchargé : vérifiez la connexion, puis touchez « Réessayer »."
        : $"{count} fichiers n'ont pas pu être téléchargés : vérifiez la connexion, puis touchez « Réessayer ».";
}
