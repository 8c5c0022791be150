using Vitrine.Platform.Nodes;
using Vitrine.Platform.Values;
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Catalogue;

/// <summary>
/// Where the viewers put their controls on the real scene: « Fermer » at the same place in the band at the top
/// of every viewer's box, never over the top bar that the backdrop dims; the PDF document below that band.
/// </summary>
public sealed class ViewerLayoutTests
{
    private static readonly string[] Viewers = ["PdfPanel", "VideoPanel", "ImagePanel", "EntryPanel", "LinePanel"];

    [Theory]
    [InlineData(1024, 640)]
    [InlineData(1280, 800)]
    public void Every_viewer_has_its_close_control_in_its_box_at_the_same_place(int width, int height)
    {
        using var content = Content();
        using var run = OpenMode(content);
        (run.Stage.ScreenWidth, run.Stage.ScreenHeight) = (width, height);
        var topBar = run.Node("TopBar").ScreenRect;

        var places = new List<LayoutRect>();
        foreach (var viewer in Viewers)
        {
            var panel = run.Stage.AllNamed(viewer).Single();
            panel.Show();
            LayoutPass.Run(run.Stage);
            var closeNode = CloseOf(panel);
            var close = closeNode.ScreenRect;
            Assert.NotSame(panel, closeNode.Parent); // in the viewer's box, not on its backdrop
            Assert.True(closeNode.Parent!.ScreenRect.Contains(close.Center), $"« Fermer » de {viewer} sort de sa boîte");
            Assert.False(close.Overlaps(topBar), $"« Fermer » de {viewer} ({close}) couvre la barre du haut ({topBar})");
            places.Add(close);
            panel.Hide();
        }
        Assert.All(places, place => Assert.Equal(places[0], place));

        var pdf = run.Node("PdfPanel");
        pdf.Show();
        LayoutPass.Run(run.Stage);
        Assert.True(run.Node("PdfFrame").ScreenRect.Y >= CloseOf(pdf).ScreenRect.Bottom);
    }

    private static UiNode CloseOf(UiNode viewer) =>
        viewer.Children.Select(c => c.Name == "Fermer" ? c : CloseOf(c)).FirstOrDefault(c => c is not null)!;
}
