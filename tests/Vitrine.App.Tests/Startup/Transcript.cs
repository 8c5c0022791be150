/*
 * Holds the console's lines as constants which the start-up tests join into whole transcripts.
 * Every piece begins with its own line break, so pieces are concatenated with nothing between
 * them, and longer ones such as Load or CheckedSame already contain separators. Spelling, accents
 * and trailing spaces are part of the comparison and must match what the program prints.
 */
namespace Vitrine.App.Tests.Startup;

/// <summary>The start-up console's fixed lines, to write expected transcripts in the console's own words.</summary>
internal static class Transcript
{
    public const string Separator = "\n----------------------------------------------------------------------------------";

    public const string Online = "\nConnexion Internet Active";
    public const string Offline = "\nNo internet connexion lancement vers Offline ";
    public const string VersExists = "\nFichier Vers Exist: vérification de la version.";
    public const string VersNotFound = "\nFichier Vers Not Found: création du fichier de base.";
    public const string LocalVersion = "\nLecture Fichier Vers Local:";
    /// <summary>
    /// VerSent is the beginning of this line, so counting VerSent in a console would count the
    /// checks too.
    /// </summary>
    public const string CheckSent = "\nRécupération Vers Online |X|";
    public const string Compare = "\nCompare Version Offline de Online";
    public const string Same = "\nVersion Identique" + "\nProcédure de chargement ";
    public const string Different = "\nVersion Différente" + "\nChargement Du Processus De Mise à Jours";
    /// <summary>
    /// Opens with its own separator, so none is added between Same and Load.
    /// </summary>
    public const string Load = Separator + "\nLunch Function: Chargement des données";
    public const string Reload = Separator + "\nLunch Function: Version diférente Reload_Data ";
    public const string FirstTime = "\nFist_Time_Down";
    public const string VerSent = "\nRécupération Vers Online";
    public const string DataSent = "\nCoroutine GET_DATA_Dat";
    public const string AccSent = "\nCoroutine GET_DATA_ACC";
    public const string UsrSent = "\nCoroutine GET_DATA_USER";
    /// <summary>
    /// The line for the received answer, the line for the written file, then two separators;
    /// AccDone and UsrDone have the same shape.
    /// </summary>
    public const string DataDone = "\nRécupération Fichier DATA" + "\nEcriture du fichier de DATA GLOBAL" + Separator + Separator;
    public const string AccDone = "\nRécupération Fichier ACC" + "\nEcriture du fichier de DATA ACC" + Separator + Separator;
    public const string UsrDone = "\nRécupération Fichier USER" + "\nEcriture du fichier de DATA USER" + Separator + Separator;
    public const string VerWritten = "\nEcriture du fichier Version" + "\nLancement d'une nouvelle verification du Vers" + Separator;
    public const string Incomplete = "\nDonnées incomplètes : vérifiez le serveur";

    /// <summary>The local version read by a check, and the check's request.</summary>
    public static string Check(string localVersion) =>
        LocalVersion + "\n" + localVersion + Separator + CheckSent;

    /// <summary>The answer of a check whose versions are equal, up to the hand-over.</summary>
    public const string CheckedSame = Compare + Separator + Same + Load;

    /// <summary>
    /// Removes each occurrence and divides the lost length by the line's length: AccSent has 23
    /// characters, so a console that shrinks by 46 held it twice. The line must not be empty, as
    /// Replace refuses an empty search text.
    /// </summary>
    public static int Count(string console, string line) =>
        (console.Length - console.Replace(line, "").Length) / line.Length;
}
