/*
 * Checks that the PDF toolbar appears once a page count is known, and that its buttons queue
 * commands which the panel hands out in the order of the clicks.
 */
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Catalogue;

/// <summary>The PDF viewer's zoom and page buttons are nodes of the scene, bound to the panel's operations.</summary>
public sealed class PdfToolbarTests
{
    [Fact]
    public void The_buttons_show_with_a_document_and_a_pointer_on_them_asks_the_panel_in_order()
    {
        using var content = Content(startMode: "2");
        using var run = SignedIn(content, "1");
        var viewer = run.Stage.AllNamed("PdfPanel").Single();
        var panel = viewer.Get<PdfPanel>()!;
        viewer.Show();
        panel.OpenFile("c.pdf");
        run.Run("expect-hidden PdfToolbar");

        panel.PageCount = 3; // what the program reports once the document is open
        // Hit testing relies on screen rectangles, so the layout has to run after the page count
        // has brought the toolbar up.
        LayoutPass.Run(run.Stage);
        foreach (var button in new[] { "PdfNext", "PdfNext", "PdfZoomIn", "PdfPrevious", "PdfZoomOut" })
        {
            var centre = run.Node(button).ScreenRect.Center;
            // Proves that nothing lies over the button's centre, which a click by name would not
            // show.
            Assert.Equal(button, HitTest.Find(run.Stage, centre)?.Name);
            run.Run($"click {button}");
        }

        var asked = new List<PdfCommand>();
        while (panel.TryTakeCommand(out var command)) asked.Add(command);
        Assert.Equal([PdfCommand.NextPage, PdfCommand.NextPage, PdfCommand.ZoomIn, PdfCommand.PreviousPage, PdfCommand.ZoomOut], asked);
        // Opening another file hides the toolbar again, while the close button stays available.
        panel.OpenFile("t.pdf");
        run.Run("expect-hidden PdfToolbar\nexpect-shown PdfPanel/Fermer");
    }
}
