using Microsoft.Extensions.Time.Testing;
using Vitrine.Desktop.Window;
using Vitrine.Platform.Pictures;
using Vitrine.Platform;
using Vitrine.Platform.Config;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Storage;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>The window draws what changed and nothing else: a frame hook that writes the same text every frame is no change.</summary>
public class RedrawRuleTests
{
    [Fact]
    public void Only_a_change_asks_for_a_drawing()
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-redraw-").FullName;
        using var services = new PlatformServices(new DataDir(folder), AppSettings.FromValues(new Dictionary<string, string?>()), new DebugLog());
        var stage = new Stage(services);
        var node = new UiNode("Resultat");
        node.SetParent(stage.Root);
        var label = node.Add(new TextLabel { Text = "12,5" });
        var picture = node.Add(new ImageView());
        var time = new FakeTimeProvider();
        var rule = new RedrawRule(stage, time);
        // A drawing, then a screen refresh goes by (the window's ticks come no faster).
        void Drawn() { LayoutPass.Run(stage); rule.Drawn(); time.Advance(TimeSpan.FromMilliseconds(20)); }

        Assert.True(rule.Wanted(moving: false)); // never drawn
        Drawn();
        Assert.False(rule.Wanted(moving: false));
        label.Text = "12,5";
        stage.RunFrame(1f / 60f);
        Assert.False(rule.Wanted(moving: false));
        Assert.True(rule.Wanted(moving: true)); // input, an animation, a viewer

        var changes = new Action[]
        {
            () => label.Text = "13",
            () => picture.Picture = new Picture(1, 1, new byte[4]),
            () => node.Hide(),
            () => stage.Tasks.Start("étape", async () => { await Task.Yield(); }),
        };
        foreach (var change in changes)
        {
            using (stage.Tasks.Enter()) change();
            stage.RunFrame(1f / 60f);
            Assert.True(rule.Wanted(moving: false));
            Drawn();
            Assert.False(rule.Wanted(moving: false));
        }
        Directory.Delete(folder, recursive: true);
    }
}
