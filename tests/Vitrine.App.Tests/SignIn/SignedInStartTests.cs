/*
 * Plays successive launches of the program on one device, by handing the files left by one run to
 * the next as its starting data. The first test goes from an empty device through the file walk
 * and the sign-in to a second start that needs neither. The second starts signed in, exits, and
 * shows that the following start asks for the user again. In both, the user record
 * /dataUserSet.xml decides whether the panel appears.
 */
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Parts;
using static Vitrine.App.Tests.Sync.SyncFixture;

namespace Vitrine.App.Tests.SignIn;

/// <summary>The whole signed-in life on one device: first start, sign-in, later starts, exit.</summary>
public class SignedInStartTests
{
    private const string Personal =
        "<xml><meta><cat name=\"Mes brochures\" auth=\"999\">" +
        "<data type=\"pdf\" date=\"2025\" url=\"perso.pdf\" stb=\"perso.png\" id=\"31\" name=\"perso\">Ma brochure</data>" +
        "<cat_sub name=\"Mes tarifs\"></cat_sub></cat></meta></xml>";

    /// <summary>
    /// Supplies the two catalogue files that the first start must fetch, and the personal catalogue
    /// under id 7, the user who signs in.
    /// </summary>
    private static ServerContent Content() => SignedInContent()
        .File("fiche.pdf", Bytes(3000))
        .File("fiche.jpg", Bytes(1024))
        .Perso("7", Personal);

    [Fact]
    public void First_start_walks_the_files_asks_for_sign_in_then_builds_the_three_screens_and_later_starts_go_straight_in()
    {
        using var content = Content();
        // Declared outside the block because it outlives the first run, which is disposed before
        // the second one is launched.
        Dictionary<string, string> kept;
        using (var first = AppRun.Launch(content))
        {
            first.Settle();

            // Sorted before comparing, so the test fixes which files are requested but not in what
            // order.
            Assert.Equal(["/brelo/datas_STR/fiche.jpg", "/brelo/datas_STR/fiche.pdf"],
                first.Gate.Requests.Where(p => p.StartsWith("/brelo/datas_STR/", StringComparison.Ordinal)).Order());
            Assert.Equal(Bytes(3000), first.StoredBytes("/fiche.pdf"));
            Assert.Equal("100 %", Label(first, "SyncPercent"));
            Assert.Equal("Synchronisation des Fichiers       2 / 2", Label(first, "SyncCounter"));
            first.Run("expect-hidden SyncScreen\nexpect-shown LoginPanel\nexpect-shown LoginMask");
            // The files are already there, but no menu entry may exist until someone has signed
            // in.
            Assert.Empty(first.Stage.FindAllWithTag("BT_Menu"));

            first.Run("type LoginMail a@b.fr\nclick LoginPassword");
            first.Node("LoginPassword").Get<InputBox>()!.SetText("a");
            first.Run("click Connexion\nwait");
            // Signing in sets off more work, such as fetching the personal catalogue, so the run
            // has to settle again before its files are checked.
            first.Settle();

            Assert.Equal(Docs.SignedInUser, first.StoredText("/dataUserSet.xml"));
            first.Run("expect-hidden LoginPanel\nexpect-hidden LoginMask\nexpect-shown Chaudières\nexpect-shown \"PersoTree/Mes brochures\"");
            Assert.Equal(Docs.Stored(Personal), first.StoredText("/DATAPerso.xml"));
            Assert.Contains("/xml/perso.php", first.Gate.Requests);
            // Taken after the sign-in, so the copy includes the user record that lets the later
            // start skip the panel.
            kept = DataFiles(first);
        }

        using var later = AppRun.Launch(content, new LaunchOptions { DataFiles = kept });
        later.Settle();

        // Only the home tile's picture, which the catalogue's files do not hold, is asked of the file server.
        Assert.Equal(["/brelo/datas_STR/n.jpg"], later.Gate.Requests.Where(p => p.StartsWith("/brelo/datas_STR/", StringComparison.Ordinal)));
        later.Run("expect-hidden SyncScreen\nexpect-hidden LoginPanel\nexpect-shown Chaudières\nexpect-shown \"PersoTree/Mes brochures\"");
        // The counter covers what this start has to fetch: 1 / 1 for the home tile's picture,
        // against 2 / 2 when both catalogue files were missing.
        Assert.Equal("Synchronisation des Fichiers       1 / 1", Label(later, "SyncCounter"));
    }

    [Fact]
    public void Exit_deletes_the_user_record_and_quits_so_the_next_start_asks_for_sign_in_again()
    {
        using var content = Content();
        Dictionary<string, string> kept;
        // Starts from stored documents that include a user record, so the test reaches the menu
        // without using the panel.
        using (var run = AppRun.Launch(content, new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) }))
        {
            run.Settle();
            run.Run("expect-shown Chaudières\nclick Quitter");

            Assert.True(run.Stage.QuitRequested);
            Assert.False(run.Data.Exists("/dataUserSet.xml"));
            // Copied after the click on Quitter, so the next launch receives the files as the exit
            // left them, without the user record.
            kept = DataFiles(run);
        }

        using var next = AppRun.Launch(content, new LaunchOptions { DataFiles = kept });
        next.Settle();

        next.Run("expect-shown LoginPanel\nexpect-shown LoginMask");
        // With the record gone, the catalogue documents still on the device are not enough to
        // build the menu.
        Assert.Empty(next.Stage.FindAllWithTag("BT_Menu"));
    }

    /// <summary>Everything the data directory holds, as a later launch's starting files.</summary>
    private static Dictionary<string, string> DataFiles(AppRun run) =>
        Directory.GetFiles(run.Data.Root).ToDictionary(path => "/" + Path.GetFileName(path), File.ReadAllText);

    private static string Label(AppRun run, string node) => run.Node(node).Get<TextLabel>()!.Text;
}
