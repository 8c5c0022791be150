/*
 * Checks the signed-in app's top bar on a running scene. One test resizes the screen, runs a frame
 * and a layout pass, then compares the rectangles of the shown controls. The other drives the app
 * by script and looks up which panel is left on the stage.
 */
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Values;
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Catalogue;

public sealed class TopBarTests
{
    [Theory]
    [InlineData(1024, 640)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void Every_control_of_the_bar_fits_side_by_side_with_the_outbox_status_shown(int width, int height)
    {
        using var content = Content(startMode: "2");
        using var run = SignedIn(content, "1");
        run.Node("TopBar").Children.Single(c => c.Name == "OutboxStatus").Show();

        (run.Stage.ScreenWidth, run.Stage.ScreenHeight) = (width, height);
        run.Frame();
        LayoutPass.Run(run.Stage);

        // Hidden children are dropped, so two neighbours in this list are neighbours on screen.
        // The child order must also be the left-to-right order, because the pairwise check below
        // compares each control with the next one.
        var controls = run.Node("TopBar").Children.Where(c => c.ActiveSelf).Select(c => (c.Name, Rect: c.LayoutRect)).ToList();
        Assert.Contains(controls, c => c.Name == "Quitter");
        Assert.Contains(controls, c => c.Name == "Profil");
        Assert.All(controls, c => Assert.True(c.Rect.X >= 0 && c.Rect.Right <= width, $"{c.Name} sort de l'écran à {width}"));
        Assert.All(controls.Zip(controls.Skip(1)), pair => Assert.True(pair.First.Rect.Right <= pair.Second.Rect.X, $"{pair.First.Name} / {pair.Second.Name}"));
        Assert.True(controls.Single(c => c.Name == "Recherche").Rect.Width >= 80, "champ de recherche trop étroit");
        // At a width of 1024 the last control must end at 1008 or beyond.
        Assert.True(width - controls[^1].Rect.Right <= 16, "la barre laisse un vide à droite");
    }

    [Theory]
    [InlineData("Formulaire", "FormPanel")]
    [InlineData("Calcul", "CalculPanel")]
    public void Form_and_calculator_controls_switch_to_their_panel_alone(string control, string panel)
    {
        using var content = Content(startMode: "2");
        using var run = SignedIn(content, "1");

        // A category is opened first, so the control has a catalogue panel to replace.
        run.Run($"click Chaudières\nclick {control}");

        string[] panels = ["HomePanel", "CataloguePanel", "FavorisPanel", "SearchPanel", "SharePanel", "FormPanel", "CalculPanel"];
        // This relies on Find giving null for a hidden panel.
        Assert.Equal([panel], panels.Where(name => run.Stage.Find(name) is not null));
    }
}
