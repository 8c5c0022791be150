/*
 * Runs the program in a window on a small scene and compares the widths it reports for the same
 * digits with different separators. Each label sits in a node fitted to its text's width, so the
 * width the scenario's rect command prints follows the text. The scene and script live in a
 * temporary folder that Dispose deletes.
 */
using System.Diagnostics;
using System.Globalization;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>French text keeps its no-break spaces (« Quitter », "1 000") as wide as spaces, on screen.</summary>
[Collection(WindowedCollection.Name)]
public sealed class NoBreakSpaceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vitrine-nbsp-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void A_no_break_space_is_as_wide_as_a_space()
    {
        var scene = Path.Combine(folder, "nbsp.scene.xml");
        File.WriteAllText(scene, """
            <scene>
              <node name="Racine" anchorX="Stretch" anchorY="Stretch">
                <StackLayout direction="Vertical"/>
                <node name="Espace" height="30"><TextLabel text="1 000" size="15"/><FitContent width="true" height="false"/></node>
                <node name="Insecable" height="30"><TextLabel text="1&#xA0;000" size="15"/><FitContent width="true" height="false"/></node>
                <node name="Fine" height="30"><TextLabel text="1&#x202F;000" size="15"/><FitContent width="true" height="false"/></node>
                <node name="Collee" height="30"><TextLabel text="1000" size="15"/><FitContent width="true" height="false"/></node>
              </node>
            </scene>
            """);
        var script = Path.Combine(folder, "scenario.txt");
        // The order of these rect commands fixes the indices below: 0 is the plain space, 3 the
        // digits with no separator.
        File.WriteAllText(script, "frames 2\nrect Espace\nrect Insecable\nrect Fine\nrect Collee\n");

        var (code, output, errors) = WindowedRun.Finish(WindowedRun.StartDemo(Path.Combine(folder, "data"), script, scene: scene));

        Assert.True(code == 0, errors);
        // A rect line reads x, y, width, height, so field 2 is the width.
        var widths = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => int.Parse(line.Split(' ')[2], CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(widths[0], widths[1]);
        Assert.Equal(widths[0], widths[2]);
        // Guards the equalities above, which would also hold if separators took no room.
        Assert.True(widths[3] < widths[0], string.Join(" ", widths));
    }
}
