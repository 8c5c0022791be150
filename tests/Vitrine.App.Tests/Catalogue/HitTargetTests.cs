using System.Reflection;
using Vitrine.Platform.Nodes;
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Catalogue;

/// <summary>
/// What a pointer hits on the real screens. Most click handlers act only when the hit node bears the name
/// they hold; a label or a backdrop lying over a control's centre would take the hit and the click would do
/// nothing, though a click delivered by node (as the other tests do) still works.
/// </summary>
public sealed class HitTargetTests
{
    private static readonly string[] NameFields = ["NameBt", "NameBTAction"];

    [Theory]
    [InlineData(1024, 640)]
    [InlineData(1280, 800)]
    public void The_centre_of_every_named_control_hits_the_node_its_handler_waits_for(int width, int height)
    {
        using var content = Content(startMode: "2");
        using var run = SignedIn(content, "1");
        (run.Stage.ScreenWidth, run.Stage.ScreenHeight) = (width, height);
        run.Run("click Chaudières\nwait");

        var checkedNames = Check(run.Stage, run.Stage.Root).ToList();
        Assert.Contains("Chaudières", checkedNames);
        Assert.Contains("Accueil", checkedNames);
        Assert.Contains("1", checkedNames); // a tile's favourite toggle

        // each viewer opens over the catalogue screen, one at a time
        foreach (var viewer in new[] { "PdfPanel", "VideoPanel", "ImagePanel" })
        {
            var panel = run.Stage.AllNamed(viewer).Single();
            panel.Show();
            Assert.Contains("Fermer", Check(run.Stage, panel));
            panel.Hide();
        }

        var login = run.Stage.AllNamed("LoginPanel").Single();
        login.Show();
        Assert.Contains("Connexion", Check(run.Stage, login));
    }

    /// <summary>Checks every control under <paramref name="within"/> and returns the names it checked.</summary>
    private static IEnumerable<string> Check(Stage stage, UiNode within)
    {
        LayoutPass.Run(stage);
        foreach (var (handlerNode, name) in Handlers(within))
            foreach (var control in Controls(handlerNode, name).Where(c => OnScreen(stage, c)))
            {
                var centre = control.ScreenRect.Center;
                var hit = HitTest.Find(stage, centre);
                Assert.True(hit?.Name == name, $"au centre de « {control.Name} » ({centre}) : « {hit?.Name} » est touché");
                Assert.Same(handlerNode, DeliveredTo(hit!));
                yield return name;
            }
    }

    /// <summary>Shown nodes carrying a click handler that compares the hit node's name, with that name.</summary>
    private static IEnumerable<(UiNode Node, string Name)> Handlers(UiNode node)
    {
        if (!node.ActiveSelf) yield break;
        foreach (var handler in node.Components.OfType<IClickHandler>())
        {
            foreach (var field in NameFields)
                if (handler.GetType().GetField(field, BindingFlags.Public | BindingFlags.Instance)?.GetValue(handler) is string { Length: > 0 } name)
                    yield return (node, name);
            if (handler is OnClikBTLS toggle)
                foreach (var control in toggle.REF) yield return (node, control.Name); // add "1", remove "2"
        }
        foreach (var child in node.Children)
            foreach (var found in Handlers(child)) yield return found;
    }

    private static IEnumerable<UiNode> Controls(UiNode handlerNode, string name) =>
        Shown(handlerNode).Where(n => n.Name == name);

    private static IEnumerable<UiNode> Shown(UiNode node) =>
        node.ActiveSelf ? node.Children.SelectMany(Shown).Prepend(node) : [];

    /// <summary>Inside the screen and inside every clipping ancestor (a tile scrolled out of its list is not).</summary>
    private static bool OnScreen(Stage stage, UiNode node)
    {
        var centre = node.ScreenRect.Center;
        if (centre.X < 0 || centre.Y < 0 || centre.X >= stage.ScreenWidth || centre.Y >= stage.ScreenHeight) return false;
        for (var up = node.Parent; up is not null; up = up.Parent)
            if (up.ClipsChildren && !up.ScreenRect.Contains(centre)) return false;
        return true;
    }

    /// <summary>The nearest node upwards from the hit that has click handlers: the one the click goes to.</summary>
    private static UiNode? DeliveredTo(UiNode hit)
    {
        for (var node = hit; node is not null; node = node.Parent)
            if (node.Components.OfType<IClickHandler>().Any()) return node;
        return null;
    }
}
