namespace Vitrine.App.Tests.Harness;

/// <summary>Small documents in the server's formats, for tests to serve or to store beforehand.</summary>
public static class Docs
{
    /// <summary>The application version the scene declares (the loader's curentClientVr).</summary>
    public const string ClientVersion = "1.0";

    public static string Version(string data, string app = ClientVersion, string startMode = "1") =>
        $"<xml><meta><ver_data>{data}</ver_data><ver_data>{app}</ver_data><ver_data>{startMode}</ver_data></meta></xml>";

    public const string Catalogue =
        "<xml><meta><cat name=\"Chaudières\" auth=\"\">" +
        "<data type=\"pdf\" date=\"2024\" url=\"fiche.pdf\" stb=\"fiche.jpg\" id=\"1\" name=\"Fiche\">Fiche</data>" +
        "</cat></meta></xml>";

    public const string Home =
        "<xml><meta><cat name=\"Nouveautés\" url=\"n.jpg\" str=\"Sous-titre\" text=\"Texte\" stb=\"n2.jpg\"></cat></meta></xml>";

    public const string Users =
        "<xml><meta><usr mail=\"a@b.fr\" pass=\"0cc175b9c0f1b6a831c399e269772661\" id=\"7\" name=\"Martin\" " +
        "prenom=\"Léa\" fonction=\"Technicienne\" tel=\"0102030405\" auth=\"1\"></usr></meta></xml>";

    /// <summary>A signed-in user record, as the sign-in writes it.</summary>
    public const string SignedInUser =
        "<xml><meta><usr mail=\"a@b.fr\" pass=\"0cc175b9c0f1b6a831c399e269772661\" id=\"7\" name=\"Martin\" " +
        "prenom=\"Léa\" fonction=\"Technicienne\" tel=\"0102030405\" auth=\"1\"></usr></meta></xml>\n";

    /// <summary>The stored form of a document: its one-line text and a line feed.</summary>
    public static string Stored(string oneLine) => oneLine + "\n";
}
