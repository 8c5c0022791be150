/*
 * Serves a small catalogue with real and broken PDF files, lets the app synchronise and index
 * them, then types words into Recherche and reads the DocumentsList tiles, their excerpts and
 * DocumentsStatus. Content supplies the server, Searching returns a run that has clicked into the
 * field, and Found types a query and returns the tile names. Tests about the life of the index
 * launch twice on one folder, and the first run must be disposed before the second opens the same
 * files. One test blocks the PDF reader on purpose to watch the indexing halfway.
 */
using Vitrine.App.Tests.Catalogue;
using Vitrine.App.Tests.Harness;
using Vitrine.Desktop.Tests.Pdf;
using Vitrine.Platform.Documents;
using static Vitrine.App.Tests.Favourites.FavouritesFixture;

namespace Vitrine.App.Tests.Search;

/// <summary>
/// « Dans les documents »: the text of the stored PDF files, indexed after the synchronisation, found by
/// the words of a page, for the documents the user may see, following the files as they change.
/// </summary>
public sealed class DocumentSearchTests
{
    /// <summary>
    /// Group 1 sees three documents and group 2 the price list. The removal test replaces the
    /// "Ancienne gamme" element by its exact text, so a change here must be repeated there, or that
    /// Replace silently does nothing.
    /// </summary>
    private const string Catalogue =
        "<xml><meta>" +
        "<cat name=\"Chaudières\" auth=\"1\">" +
        "<data type=\"pdf\" date=\"2024\" url=\"brochure.pdf\" stb=\"\" id=\"1\" name=\"Brochure\">Brochure chaudière</data>" +
        "<data type=\"pdf\" date=\"2020\" url=\"ancienne.pdf\" stb=\"\" id=\"2\" name=\"Ancienne\">Ancienne gamme</data>" +
        "<data type=\"pdf\" date=\"2024\" url=\"casse.pdf\" stb=\"\" id=\"3\" name=\"Casse\">Fiche abîmée</data>" +
        "</cat>" +
        "<cat name=\"Direction\" auth=\"2\">" +
        "<data type=\"pdf\" date=\"2024\" url=\"tarifs.pdf\" stb=\"\" id=\"4\" name=\"Tarifs\">Tarifs internes</data>" +
        "</cat></meta></xml>";

    /// <summary>The known words are on page 3 of the brochure.</summary>
    private static readonly byte[] Brochure = SamplePdf.WithTexts("Sommaire", "La gamme murale", "Échangeur à condensation éclatée\nRendement saisonnier");

    /// <summary>
    /// The word "condensation" stands in both brochure.pdf and tarifs.pdf, which lets the group
    /// test tell filtering from a failed match. casse.pdf starts like a PDF but cannot be opened.
    /// </summary>
    private static ServerContent Content() => CatalogueFixture.Content(Catalogue, startMode: "2")
        .File("brochure.pdf", Brochure)
        .File("ancienne.pdf", SamplePdf.WithTexts("Chaudière au fioul historique"))
        .File("casse.pdf", "%PDF-1.4 ceci n'est pas un document"u8.ToArray())
        .File("tarifs.pdf", SamplePdf.WithTexts("Grille des tarifs", "Remise condensation réservée"));

    /// <summary>
    /// Typing starts the search and the wait lets it finish; the names come back in the order of
    /// the tiles.
    /// </summary>
    private static string[] Found(AppRun run, string query)
    {
        run.Run($"type Recherche \"{query}\"\nwait");
        return [.. Tiles(run, "DocumentsList").Select(t => t.Name)];
    }

    private static string Text(AppRun run, string node) => run.Run($"text {node}").TrimEnd('\n');

    /// <summary>
    /// A null folder gives a fresh signed-in run with the given groups. With a folder the run goes
    /// through Relaunch, which seeds a user of group "1" and does not use auth. The click into the
    /// field comes before any query, since it builds the index of names.
    /// </summary>
    private static AppRun Searching(ServerContent content, string auth, string? folder = null)
    {
        var run = folder is null ? CatalogueFixture.SignedIn(content, auth) : Relaunch(content, folder);
        run.Run("click Recherche");
        return run;
    }

    [Fact]
    public void A_word_of_page_three_finds_the_document_which_opens_at_that_page_and_a_broken_file_is_skipped()
    {
        using var content = Content();
        using var run = Searching(content, "1");

        // Typed in capitals without accents, the query still finds "éclatée".
        Assert.Equal(["Brochure chaudière"], Found(run, "ECLATEE"));
        var tile = Tiles(run, "DocumentsList")[0];
        // The page and the matched words are bold.
        Assert.StartsWith("\u0002Page 3\u0003 : ", Text(run, "DocumentsList/Extrait"));
        // The characters U+0002 and U+0003 open and close the bold part. The excerpt keeps the
        // accents of the page, while the status below repeats the query as typed.
        Assert.Contains("condensation \u0002éclatée\u0003", Text(run, "DocumentsList/Extrait"));
        Assert.Equal("1 document contient « ECLATEE ».", Text(run, "DocumentsStatus"));
        // No item name contains the word, so the list of name matches stays empty: the two lists
        // are filled separately.
        Assert.Empty(Tiles(run, "SearchList"));
        // A name match stays a plain tile: no excerpt.
        run.Run("type Recherche brochure\nwait");
        Assert.Equal(["Brochure chaudière"], Tiles(run, "SearchList").Select(t => t.Name));
        run.Run("expect-hidden SearchList/Extrait");

        // Both words are on page 3. The call is made for its effect, as it fills the list that the
        // next line clicks.
        Found(run, "condensation eclatee");
        run.Stage.Click(Tiles(run, "DocumentsList")[0]);
        Assert.Equal("pdf-file brochure.pdf page 3\n", run.Run("opened PdfPanel"));
        Assert.Contains("Document illisible, non indexé : « casse.pdf »", run.Stage.Log.Lines);
        // The unreadable file costs only itself: the text of another document is still found.
        Assert.Equal(["Ancienne gamme"], Found(run, "fioul"));
    }

    /// <summary>The same rule as the names: the documents of categories outside the user's groups are never listed.</summary>
    [Theory]
    [InlineData("1", new[] { "Brochure chaudière" })]
    [InlineData("1,2", new[] { "Brochure chaudière", "Tarifs internes" })]
    [InlineData("3", new string[0])]
    public void Only_documents_the_user_may_see_are_listed(string auth, string[] listed)
    {
        using var content = Content();
        using var run = Searching(content, auth);

        // Both sides are sorted, so the test settles which documents are listed and not their
        // order.
        Assert.Equal(listed.Order(), Found(run, "condensation").Order());
        run.Run("expect-shown DocumentsTitle");
        // With group 3 no category is open to the user, and the status reads as if the word were
        // in no document.
        if (listed.Length == 0) Assert.Equal("Aucun document ne contient « condensation ».", Text(run, "DocumentsStatus"));
    }

    [Fact]
    public void A_withdrawn_file_leaves_the_index_and_a_replaced_one_is_read_again()
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-app-").FullName;
        try
        {
            using var content = Content();
            // Proves that the text was indexed before it is withdrawn, and disposes the first run
            // before the folder is used again.
            using (var first = Searching(content, "1", folder)) Assert.Equal(["Ancienne gamme"], Found(first, "fioul"));

            // The entry leaves the catalogue and, below, its file leaves the server. The brochure
            // keeps its name but gets new content, eight pages with the same text.
            content.Document("data.xml", Catalogue.Replace("<data type=\"pdf\" date=\"2020\" url=\"ancienne.pdf\" stb=\"\" id=\"2\" name=\"Ancienne\">Ancienne gamme</data>", ""))
                .File("brochure.pdf", SamplePdf.WithTexts([.. Enumerable.Repeat("Radiateur à inertie sèche", 8)]));
            File.Delete(Path.Combine(content.Dir, "files", "ancienne.pdf"));
            using var second = Searching(content, "1", folder);

            Assert.Empty(Found(second, "fioul"));
            // A word of the old brochure must be gone: the new text replaces the old one instead
            // of being added to it.
            Assert.Empty(Found(second, "eclatee"));
            // The two words are not neighbours in "Radiateur à inertie sèche", so a query is
            // matched word by word and not as one phrase.
            Assert.Equal(["Brochure chaudière"], Found(second, "radiateur seche"));
        }
        finally { AppRun.DeleteFolder(folder); }
    }

    [Fact]
    public void An_unreadable_index_is_built_again_and_nothing_else_is_lost()
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-app-").FullName;
        try
        {
            using var content = Content();
            // Leaves a favourite in the same data folder, as a witness that rebuilding the index
            // touches nothing else.
            using (var first = Searching(content, "1", folder)) first.Run("click Chaudières\nwait\nclick \"Fiche abîmée/FavToggle/1\"\nwait");
            // The leading slash has to go: Path.Combine drops the folder when a later part is
            // rooted.
            File.WriteAllText(Path.Combine(folder, "data", DocumentIndex.File.TrimStart('/')), "ceci n'est pas une base");
            // Removes the side files of the index too, so that the second run meets the damaged
            // file by itself.
            foreach (var journal in Directory.GetFiles(Path.Combine(folder, "data"), "textIndex.db-*")) File.Delete(journal);

            using var second = Searching(content, "1", folder);

            Assert.Equal(["Brochure chaudière"], Found(second, "eclatee"));
            Assert.Contains(second.Stage.Log.Lines, line => line.StartsWith("Index des documents illisible, reconstruit", StringComparison.Ordinal));
            Assert.Contains("Fiche abîmée", second.StoredText("/fav.xml"));
        }
        finally { AppRun.DeleteFolder(folder); }
    }

    /// <summary>
    /// The PDF reader is kept busy opening a pipe that nothing writes to yet, so the indexing waits at its
    /// first file: the panel says how far it is and the names are searched meanwhile.
    /// </summary>
    [Fact]
    public void While_the_index_is_built_the_panel_says_how_far_it_is_and_the_names_are_searched()
    {
        using var content = Content();
        using var run = Searching(content, "1");
        // The pipe is placed beside the data folder, not in it, so it is not one of the app's
        // stored files.
        var pipe = Path.Combine(Path.GetDirectoryName(run.Data.Root)!, "occupe.pdf");
        System.Diagnostics.Process.Start("mkfifo", pipe)!.WaitForExit();
        // Opening a pipe for reading blocks until a writer appears, which keeps the shared reader
        // occupied.
        var busy = Vitrine.Desktop.Pdf.PdfWorker.Shared.OpenFile(pipe);
        Task update;
        // The finally block has to free the pipe even if an assertion fails, because the reader is
        // shared and would stay blocked.
        try
        {
            // With the index file gone both documents must be read again, hence the "0 / 2" below.
            File.Delete(run.Data.PathOf(DocumentIndex.File));
            using (run.Stage.Tasks.Enter()) update = run.Stage.Services.Documents!.Update(["brochure.pdf", "ancienne.pdf"]);
            // One frame is enough to show the progress; the update itself cannot finish while the
            // reader is blocked.
            run.Frame();

            Assert.Equal("Indexation des documents : 0 / 2", Text(run, "DocumentsStatus"));
            run.Run("type Recherche ancienne");
            Assert.Equal(["Ancienne gamme"], Tiles(run, "SearchList").Select(t => t.Name));
            run.Run("expect-shown DocumentsPart");
        }
        finally
        {
            // Writing nothing to the pipe and closing it ends the reader's wait: the document does not open.
            using (new FileStream(pipe, FileMode.Open, FileAccess.Write)) { }
        }
        run.RunUntilIdle();

        Assert.True(update.IsCompleted);
        // An empty pipe is no PDF, so this opening fails, and that failure does not stop the
        // update queued behind it.
        Assert.True(busy.IsFaulted);
        // "ancienne" is in an item's name but on no page, so the finished index answers with no
        // document.
        Assert.Equal("Aucun document ne contient « ancienne ».", Text(run, "DocumentsStatus"));
    }

    private static AppRun Relaunch(ServerContent content, string folder)
    {
        // The user record is seeded when the folder has no data yet. A later launch passes no
        // files and works on what the earlier run left.
        var run = AppRun.Launch(content, new LaunchOptions
        {
            Folder = folder,
            DataFiles = Directory.Exists(Path.Combine(folder, "data")) ? new() : new() { ["/dataUserSet.xml"] = CatalogueFixture.UserRecord("1") },
        });
        run.Settle();
        return run;
    }
}
