/*
 * Supplies fixed French sentences and one built from a time: those saying that stored data is
 * displayed or kept ask nothing of the user, while the other failures end by asking for a touch on
 * « Réessayer ».
 */
namespace Vitrine.App;

/// <summary>What the connection notice says about the start-up or a resynchronisation that could not reach the server.</summary>
internal static class StartTexts
{
    public const string Offline = "Hors ligne : Vitrine affiche les données de la dernière synchronisation.";

    /// <summary>
    /// The text goes between the parentheses exactly as given, so the caller formats it; an empty
    /// one would leave "()", where Offline reads properly.
    /// </summary>
    public static string OfflineSince(string when) => $"Hors ligne : Vitrine affiche les données de la dernière synchronisation ({when}).";
    public const string NoDataYet = "Première synchronisation impossible : vérifiez la connexion, puis touchez « Réessayer ».";
    public const string StillOffline = "Toujours hors ligne : vérifiez la connexion, puis touchez « Réessayer ».";
    public const string Retrying = "Nouvelle tentative de connexion…";
    public const string Unreadable = "La réponse du serveur n'a pas pu être lue : vérifiez l'adresse du serveur, puis touchez « Réessayer ».";
    /// <summary>
    /// Same failure as Unreadable, worded for when stored data can still be shown.
    /// </summary>
    public const string UnreadableLocal = "La réponse du serveur n'a pas pu être lue : Vitrine affiche les données de la dernière synchronisation.";
    public const string TooLarge = "Un document du serveur est trop volumineux : les données enregistrées sont conservées.";
    public const string Incomplete = "Les données du serveur sont incomplètes : le catalogue ne peut pas s'afficher. Prévenez l'administrateur, puis touchez « Réessayer ».";
}
