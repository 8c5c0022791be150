/*
 * Launches the app against a scripted server with a chosen set of stored files, lets it settle,
 * then reads back the stored /DATAPerso.xml, the children of PersoTree and the log. The stored
 * file links download and tree: an answer that parses overwrites it, one that does not parse
 * leaves it alone, and the tree is built from what the file then holds. Stored files must be in
 * LaunchOptions before the launch, and the assertions are valid once Settle has returned.
 */
using System.Text;
using Vitrine.App.Tests.Harness;
using Vitrine.App.Tests.Sync;
using static Vitrine.App.Tests.Sync.SyncFixture;

namespace Vitrine.App.Tests.Perso;

/// <summary>The personal tree: the server's copy online (stored, then built), the stored copy offline.</summary>
public class PersonalCatalogueTests
{
    /// <summary>Groups that the signed-in user ("1") does not have: the personal tree ignores them.</summary>
    private const string Fresh =
        "<xml><meta><cat name=\"Mes brochures\" auth=\"999\">" +
        "<cat_sub name=\"Mes tarifs\"><cat_sub name=\"Tarifs 2025\"></cat_sub></cat_sub></cat>" +
        "<cat name=\"Mes vidéos\" auth=\"\"></cat></meta></xml>";

    /// <summary>
    /// Shares no category name with Fresh, so the names in the tree tell which of the two documents
    /// it was built from.
    /// </summary>
    private const string Old = "<xml><meta><cat name=\"Ancienne sélection\" auth=\"\"></cat></meta></xml>";

    /// <summary>
    /// The tree is flat: a sub-category is a sibling that follows its parent, so the names come
    /// back in document order whatever their depth.
    /// </summary>
    private static string[] PersonalTree(AppRun run) => [.. run.Node("PersoTree").Children.Select(c => c.Name)];

    [Fact]
    public void Online_the_download_replaces_the_stored_copy_and_the_tree_comes_from_it_alone()
    {
        using var content = SignedInContent().Perso("7", Fresh);
        var stored = StoredDocuments(content, signedIn: true);
        // An older copy is put in place first; without it the test could not tell a replacement
        // from a first download.
        stored["/DATAPerso.xml"] = Docs.Stored(Old);
        using var run = AppRun.Launch(content, new LaunchOptions { DataFiles = stored });
        run.Settle();

        Assert.Equal(Docs.Stored(Fresh), run.StoredText("/DATAPerso.xml"));
        Assert.Equal(["Mes brochures", "Mes tarifs", "Tarifs 2025", "Mes vidéos"], PersonalTree(run));
        // Sub-categories get their nodes at once but start hidden, which the list of names above
        // cannot show.
        run.Run("expect-shown \"PersoTree/Mes brochures\"\nexpect-hidden \"PersoTree/Mes tarifs\"");
        Assert.DoesNotContain(run.Stage.AllNamed("Mes brochures"), n => n.IsDescendantOf(run.Node("MenuColumn")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("<xml><meta><cat name=")]
    public void Online_an_answer_that_does_not_parse_keeps_the_stored_copy_and_builds_it(string answer)
    {
        // The two answers are an empty body and XML cut off inside an attribute.
        using var content = SignedInContent().Perso("7", answer);
        var stored = StoredDocuments(content, signedIn: true);
        stored["/DATAPerso.xml"] = Docs.Stored(Old);
        using var run = AppRun.Launch(content, new LaunchOptions { DataFiles = stored });
        run.Settle();

        Assert.Equal(Docs.Stored(Old), run.StoredText("/DATAPerso.xml"));
        Assert.Equal(["Ancienne sélection"], PersonalTree(run));
        Assert.Contains("DATAPerso Found ---> Start Build", run.Run("log"));
        // The main menu must still appear: a bad personal answer does not stop the rest of the
        // start-up.
        run.Run("expect-shown Chaudières");
    }

    /// <summary>
    /// A server that writes its documents in ISO-8859-1 and says so in the declaration alone, or one that
    /// sends UTF-8 under a declaration it copied from elsewhere: either way the copy is stored as UTF-8
    /// and says so, and it reads back with its accents.
    /// </summary>
    [Theory]
    [InlineData("ISO-8859-1", "text/xml")]
    [InlineData("UTF-8", "text/xml; charset=utf-8")]
    public void A_copy_declared_in_another_encoding_is_stored_as_UTF8_and_reads_back_as_sent(string bytesIn, string contentType)
    {
        var sent = "<?xml version=\"1.0\" encoding=\"ISO-8859-1\"?>\r\n" +
            "<xml><meta><cat name=\"Catégorie\" auth=\"\"><cat_sub name=\"Réglages\"></cat_sub></cat></meta></xml>\r\n";
        // The declaration says ISO-8859-1 in both cases while the bytes follow bytesIn. In the
        // second case the charset of the content type has to win: "é" sent as the UTF-8 bytes C3
        // A9 would otherwise be read as "Ã©".
        using var files = new FileServer().File("perso-7", Encoding.GetEncoding(bytesIn).GetBytes(sent), contentType: contentType);
        using var content = SignedInContent();
        using var run = AppRun.Launch(content, new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) });
        // Set after the launch, which creates the script, and before settling. The app appends the
        // user's "7" to this prefix, which gives the served name perso-7.
        run.Script<XmlDataConstructMonoUser>("MainUI").UrlOnline = files.FilesUrl + "perso-";
        run.Settle();

        // The raw bytes are decoded as UTF-8 here, so a copy kept in its first encoding would lose
        // its accents and fail. The expected text also drops the line breaks that were sent after
        // the declaration and at the end.
        Assert.Equal(Docs.Stored("<?xml version=\"1.0\" encoding=\"UTF-8\"?>" +
            "<xml><meta><cat name=\"Catégorie\" auth=\"\"><cat_sub name=\"Réglages\"></cat_sub></cat></meta></xml>"),
            Encoding.UTF8.GetString(run.StoredBytes("/DATAPerso.xml")));
        Assert.Equal(["Catégorie", "Réglages"], PersonalTree(run));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Offline_the_stored_copy_is_built_or_the_log_says_it_is_missing(bool hasCopy)
    {
        using var content = SignedInContent();
        var stored = StoredDocuments(content, signedIn: true);
        stored["/ver.xml"] = Docs.Stored(Docs.Version("v1", startMode: "0"));
        if (hasCopy) stored["/DATAPerso.xml"] = Docs.Stored(Fresh);
        using var run = AppRun.Launch(content, new LaunchOptions { Offline = true, DataFiles = stored });
        run.Settle();

        var log = run.Run("log");
        Assert.Contains(hasCopy ? "DATAPerso Found ---> Start Build" : "DATAPerso Not Found ---> Start Down", log);
        Assert.Equal(hasCopy ? ["Mes brochures", "Mes tarifs", "Tarifs 2025", "Mes vidéos"] : [], PersonalTree(run));
        // Without a copy the log announces a download, yet offline the file is still absent
        // afterwards and the tree stays empty.
        Assert.Equal(hasCopy, run.Data.Exists("/DATAPerso.xml"));
        run.Run("expect-shown OfflineNotice\nexpect-shown Chaudières");
    }

    [Fact]
    public void A_click_on_a_personal_category_shows_the_catalogue_panel_with_its_items()
    {
        // The name attribute is "m" and the element text "Ma brochure": the tile is looked up by
        // the text.
        const string withItem =
            "<xml><meta><cat name=\"Mes brochures\" auth=\"\">" +
            "<data type=\"pdf\" date=\"2025\" url=\"m.pdf\" stb=\"m.png\" id=\"31\" name=\"m\">Ma brochure</data>" +
            "</cat></meta></xml>";
        using var content = SignedInContent().Perso("7", withItem);
        using var run = AppRun.Launch(content, new LaunchOptions { DataFiles = StoredDocuments(content, signedIn: true) });
        run.Settle();

        run.Run("click \"PersoTree/Mes brochures\"\nwait");

        run.Run("expect-shown CataloguePanel\nexpect-hidden HomePanel\nexpect-shown \"ItemList/Ma brochure\"");
    }
}
