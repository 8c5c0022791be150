/*
 * Builds the server documents for the home tests and starts the program over them. Content puts
 * the home and catalogue texts into a ServerContent, Started launches a run on it and stores the
 * pictures that entries name, and the small readers at the end take child names, label text and
 * picture descriptions back from nodes of that run. The caller owns both the content and the run
 * and has to dispose of them.
 */
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Pictures;
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Home;

/// <summary>A home document with every kind of entry, over a catalogue whose top-level category is "Orvanne".</summary>
public static class HomeFixture
{
    /// <summary>
    /// The two type 3 entries carry in stb a name that Catalogue must also hold: "Murales" is a
    /// sub-category there and "Orvanne" the top-level one, so a rename has to be made in both
    /// texts. "absente.png" is deliberately not among the files that Started writes, and the last
    /// cat has a name only.
    /// </summary>
    public const string Home =
        "<xml><meta>" +
        "<cat name=\"Nouveautés\" url=\"n.png\" str=\"Ce qui change\" text=\"Trois nouveautés cette saison.\" stb=\"d.png\">" +
        "<cat_sub type=\"1\" name=\"Photo A\" str=\"Sous A\" url=\"a.png\">Corps A</cat_sub>" +
        "<cat_sub type=\"2\" name=\"Ligne B\" str=\"Sous B\">Corps <b>gras</b> &amp; B</cat_sub>" +
        "<cat_sub type=\"3\" name=\"Raccourci C\" stb=\"Murales\"></cat_sub>" +
        "<cat_sub type=\"4\" name=\"Quatre\"></cat_sub>" +
        "<cat_sub type=\"\" name=\"Sans type\"></cat_sub>" +
        "<cat_sub type=\"1\" name=\"Photo D\" str=\"Sous D\" url=\"absente.png\">Corps D</cat_sub>" +
        "<cat_sub type=\"2\" name=\"Ligne E\" str=\"Sous E\">Corps E</cat_sub>" +
        "<cat_sub type=\"3\" name=\"Tout Orvanne\" stb=\"Orvanne\"></cat_sub>" +
        "</cat>" +
        "<cat name=\"Agenda\" url=\"\" str=\"Les rendez-vous\" text=\"Rien pour l'instant.\" stb=\"\"></cat>" +
        "<cat name=\"Incomplète\"><cat_sub></cat_sub></cat>" +
        "</meta></xml>";

    public const string Catalogue =
        "<xml><meta><cat name=\"Orvanne\" auth=\"\">" +
        "<cat_sub name=\"Murales\"><cat_sub name=\"Condensation\"></cat_sub>" +
        "<data type=\"pdf\" date=\"2024\" url=\"m.pdf\" stb=\"\" id=\"1\">Fiche murale</data></cat_sub>" +
        "<cat_sub name=\"Au sol\"></cat_sub>" +
        "</cat><cat name=\"Pompes\" auth=\"\"></cat></meta></xml>";

    public static ServerContent Content(string home = Home, string catalogue = Catalogue, string startMode = "1") => new ServerContent()
        .Document("ver.xml", Docs.Version("v1", startMode: startMode))
        .Document("data.xml", catalogue)
        .Document("dataACC.xml", home)
        .Document("dataUSR.xml", Docs.Users);

    /// <summary>Open mode, with the tile picture (640x400), the detail picture (800x500) and one entry picture stored.</summary>
    public static AppRun Started(ServerContent content)
    {
        var run = AppRun.Launch(content);
        // The files are written after the launch, because their paths come from the run's data
        // directory, and before Settle, so that they are in place for the loads it waits for.
        File.WriteAllBytes(run.Data.PathOf("n.png"), Png(640, 400));
        File.WriteAllBytes(run.Data.PathOf("d.png"), Png(800, 500));
        File.WriteAllBytes(run.Data.PathOf("a.png"), Png(320, 200));
        run.Settle();
        return run;
    }

    public static string[] Names(AppRun run, string node) => [.. run.Node(node).Children.Select(c => c.Name)];

    public static string Text(AppRun run, string node) => run.Node(node).Get<TextLabel>()!.Text;

    public static string Picture(AppRun run, string node) => run.Node(node).Get<ImageView>()!.Describe();
}
