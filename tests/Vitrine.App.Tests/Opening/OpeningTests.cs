/*
 * Checks what a click on a catalogue tile opens, from which place the document comes, and what is
 * reported about it. Each test builds the content, lets Listed start a run with the category's
 * tiles on screen, clicks tiles by title, then reads the viewer's description through the "opened"
 * command or Opened. The gate between program and server is used to hold answers back and to list
 * the paths requested, which is how the tests tell a stored file from a fetched one and fix the
 * order of events.
 */
using Vitrine.App.Tests.Catalogue;
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Parts;
using static Vitrine.App.Tests.Opening.OpeningFixture;

namespace Vitrine.App.Tests.Opening;

public sealed class OpeningTests
{
    [Theory]
    [InlineData("Fiche locale", "PdfPanel", "pdf-file local.pdf")]
    [InlineData("Fiche barre", "PdfPanel", "pdf-file /local.pdf")]
    [InlineData("Fiche en ligne", "PdfPanel", "pdf-url BASEdistant.pdf")]
    [InlineData("Fiche vide", "PdfPanel", "pdf-url BASE")]
    [InlineData("Fiche évasion", "PdfPanel", "pdf-url BASE..%2Fsecret.pdf")]
    [InlineData("Fiche absolue", "PdfPanel", "pdf-url BASE%2Fetc%2Fhostname")]
    [InlineData("Film local", "VideoPanel", "video DATA/film.mp4")]
    [InlineData("Film en ligne", "VideoPanel", "video BASEdistant.mp4")]
    [InlineData("Film évasion", "VideoPanel", "video BASE..%2Ffilm.mp4")]
    public void A_document_opens_from_the_data_directory_or_else_from_the_file_server(string tile, string panel, string expected)
    {
        using var content = Content();
        using var run = Listed(content);

        // The video description is read from the VideoPlayer node and not from the panel that is
        // shown, whereas for a PDF the panel is the viewer itself.
        var (viewer, title) = panel == "VideoPanel" ? ("VideoPlayer", "VideoTitle") : (panel, "PdfTitle");
        var printed = run.Run($"click \"{tile}\"\nexpect-shown {panel}\nexpect-text {title} \"{tile}\"\nopened {viewer}");

        // BASE and DATA stand for values known only once the run exists. "Fiche évasion" has the
        // url "../secret.pdf", and although Listed puts such a file beside the data directory, the
        // expected text is the server base followed by "..%2Fsecret.pdf": the slash is escaped and
        // the file outside is not opened.
        Assert.Equal(expected.Replace("BASE", ServerBase(run)).Replace("DATA", run.Data.Root) + "\n", printed);
        Assert.Same(run.Node(panel), run.Node(tile).Get<OnClikDATA>()!.REF);
    }

    [Theory]
    [InlineData("Photo locale", "image 800x600", false)]
    [InlineData("Photo en ligne", "image 1200x900", true)]
    public void A_picture_opens_in_the_image_panel_through_its_image_loader(string tile, string expected, bool fetched)
    {
        using var content = Content();
        using var run = Listed(content);

        var printed = run.Run($"click \"{tile}\"\nwait\nexpect-shown ImagePanel\nopened ImageViewer");

        Assert.Equal(expected + "\n", printed);
        // Only the picture that is missing from the data directory may cause this request; for
        // "Photo locale" the path must be absent from the list.
        Assert.Equal(fetched, run.Gate.Requests.Contains("/brelo/datas_STR/vue.png"));
    }

    [Fact]
    public void A_type_that_differs_only_in_letter_case_opens_nothing_but_is_reported()
    {
        using var content = Content();
        using var run = Listed(content);

        run.Run("click \"Fiche majuscules\"\nwait");

        foreach (var panel in (string[])["PdfPanel", "VideoPanel", "ImagePanel"]) Assert.False(run.Node(panel).ActiveSelf);
        Assert.Equal("none", Opened(run, "PdfPanel"));
        // The user is empty because the run is in open mode, without a sign-in. The click is still
        // reported although no panel opened.
        Assert.Equal([("", "Fiche majuscules")], RecordedEvents.Of(run));
    }

    [Fact]
    public void Each_click_is_reported_with_the_user_and_the_tile_name_and_opens_again()
    {
        using var content = Content(startMode: "2");
        using var run = CatalogueFixture.SignedIn(content, auth: "");
        run.Run($"click {Category}\nwait\nclick \"Fiche en ligne\"\nwait\nclick \"Fiche en ligne\"\nwait");

        var events = RecordedEvents.Of(run);
        Assert.Equal([("lea.martin@exemple.fr", "utilisation"), ("lea.martin@exemple.fr", "Fiche en ligne"), ("lea.martin@exemple.fr", "Fiche en ligne")], events);
        // Both clicks name the same document, so the description could not tell one opening from
        // two; the revision can.
        Assert.Equal(2, run.Node("PdfPanel").Get<PdfPanel>()!.Revision);
    }

    [Fact]
    public void The_viewer_opens_before_the_statistics_script_answers()
    {
        using var content = Content();
        using var run = Listed(content);
        // The hold has to be in place before the click. The checks then run with the statistics
        // answer still outstanding, and would fail if the opening waited for it.
        run.Gate.Hold("/php/addStatApp.php");

        run.Stage.Click(run.Node("Fiche locale"));

        Assert.True(run.Node("PdfPanel").IsShownInTree);
        Assert.Equal("pdf-file local.pdf", Opened(run, "PdfPanel"));
        run.Gate.ReleaseAll();
    }

    [Fact]
    public void A_stored_document_opened_after_a_web_one_is_shown_from_the_data_directory()
    {
        using var content = Content();
        using var run = Listed(content);

        var printed = run.Run("click \"Fiche en ligne\"\nclick \"Fiche locale\"\nwait\nopened PdfPanel");

        Assert.Equal("pdf-file local.pdf\n", printed);
    }

    [Fact]
    public void A_picture_that_is_no_picture_shows_nothing_of_the_previous_one_and_the_viewer_says_so()
    {
        using var content = Content();
        using var run = Listed(content);

        var printed = run.Run("click \"Photo locale\"\nwait\nclick \"Photo cassée\"\nwait\nexpect-shown ImagePanel\nopened ImageViewer");

        // A file named "casse.png" is stored but holds HTML. The viewer must drop the earlier
        // 800x600 picture, and the request list shows that the server was asked for the file as
        // well.
        Assert.Equal("none\n", printed);
        Assert.True(run.Node("ImageViewer").Get<ImageView>()!.Unavailable);
        Assert.Contains("/brelo/datas_STR/casse.png", run.Gate.Requests);
    }

    [Fact]
    public void A_picture_fetched_from_the_server_after_a_later_opening_does_not_cover_it()
    {
        using var content = Content();
        using var run = Listed(content);
        run.Gate.Hold("/brelo/datas_STR/vue.png");

        run.Run("click \"Photo en ligne\"\nclick \"Photo locale\"");
        // Settle returns even though vue.png is still held, so the local picture is complete
        // before the older answer is let through. That late answer must neither replace the
        // picture nor mark the viewer unavailable.
        run.Settle();
        run.Release("/brelo/datas_STR/vue.png");

        Assert.Equal("image 800x600", Opened(run, "ImageViewer"));
        Assert.False(run.Node("ImageViewer").Get<ImageView>()!.Unavailable);
    }
}
