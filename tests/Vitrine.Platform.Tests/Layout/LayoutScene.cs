using System.Globalization;
using System.Numerics;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Scenes;

namespace Vitrine.Platform.Tests.Layout;

/// <summary>A small scene from XML text on a 400x300 screen, laid out, with its nodes found by name.</summary>
public sealed class LayoutScene : IDisposable
{
    private readonly TestStage test = new();

    public LayoutScene(string nodesXml)
    {
        var file = Path.Combine(test.Folder, "layout.scene.xml");
        File.WriteAllText(file, $"<scene>{nodesXml}</scene>");
        Stage.ScreenWidth = 400;
        Stage.ScreenHeight = 300;
        new SceneLoader(new SceneTypes(), Config.AppSettings.FromValues(new Dictionary<string, string?>())).Load(file, Stage);
        LayoutPass.Run(Stage);
    }

    public Stage Stage => test.Stage;

    public UiNode this[string name] => Stage.AllNamed(name).Single();

    /// <summary>The screen rectangle as "x y w h", rounded to whole pixels.</summary>
    public string Rect(string name)
    {
        var r = this[name].ScreenRect;
        return string.Join(' ', new[] { r.X, r.Y, r.Width, r.Height }.Select(v => MathF.Round(v).ToString(CultureInfo.InvariantCulture)));
    }

    public string? HitAt(float x, float y) => HitTest.Find(Stage, new Vector2(x, y))?.Name;

    public void Dispose() => test.Dispose();
}
