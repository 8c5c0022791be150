/*
 * Checks that a scene's XML becomes nodes, parts, references and templates, and that a mistake in
 * it is reported with its line. Load writes the XML and its included files to the test stage's
 * folder, then runs the real loader on them with a single known setting. The first test covers a
 * full scene, the second gives one mistake per case, and the last clicks a button to follow its
 * bound call.
 */
using Vitrine.Platform.Config;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Scenes;
using Vitrine.Platform.Tests.Engine;
using Vitrine.Platform.Values;

namespace Vitrine.Platform.Tests.Scenes;

public class SceneLoaderTests
{
    /// <summary>
    /// Nodes go to the stage, while templates come back by name in the result.
    /// </summary>
    private static IReadOnlyDictionary<string, UiTemplate> Load(TestStage t, string xml, params (string Name, string Xml)[] includes)
    {
        var file = Path.Combine(t.Folder, "scene.xml");
        File.WriteAllText(file, xml);
        // Included files sit beside the main scene, where a bare file name such as "more.xml" is
        // found. They must be written before the load.
        foreach (var (name, text) in includes) File.WriteAllText(Path.Combine(t.Folder, name), text);
        // The only setting defined, so ${Server} resolves and a name such as ${Nowhere} is an
        // error.
        var settings = AppSettings.FromValues(new Dictionary<string, string?> { ["Server"] = "http://127.0.0.1:9" });
        return new SceneLoader(new SceneTypes(typeof(SceneLoaderTests).Assembly), settings).Load(file, t.Stage);
    }

    [Fact]
    public void Builds_nodes_parts_scripts_references_templates_styles_and_includes()
    {
        using var t = new TestStage();
        var templates = Load(t, """
            <scene>
              <style name="big" width="300"><TextLabel size="20" color="#FF000080"/></style>
              <node name="A" tag="top" style="big">
                <TextLabel text="Bonjour é"/>
                <RecordingScript Label="${Server}/x" Target="B/Leaf" Peer="Other">
                  <Targets><item>A</item><item>Other</item></Targets>
                </RecordingScript>
                <node name="B"><node name="Leaf" shown="false"/></node>
              </node>
              <node name="Other"><RecordingScript/><Button OnClickCall="Other:RecordingScript.Poke"/></node>
              <include file="more.xml"/>
              <template name="Card"><node name="Card"><PlainScript Value="v"/></node></template>
            </scene>
            """, ("more.xml", """<scene><node name="Included" height="12.5"/></scene>"""));

        var a = t.Stage.Find("A")!;
        var label = a.Get<TextLabel>()!;
        // The text comes from the node's own TextLabel and the size from the style's, so both are
        // merged into one part. The width of 300 also comes from the style.
        Assert.Equal(("Bonjour é", 20f, 300f, "top"), (label.Text, label.Size, a.Width, a.Tag));
        // The last two digits of the colour are its opacity: hexadecimal 80 is 128.
        Assert.Equal(Rgba.FromBytes(255, 0, 0, 128), label.Color);
        var script = a.Get<RecordingScript>()!;
        Assert.Equal("http://127.0.0.1:9/x", script.Label);
        // Target is given as a path, "B/Leaf", and finds the node even though it is hidden.
        Assert.Equal("Leaf", script.Target!.Name);
        Assert.False(script.Target.ActiveSelf);
        // Other comes after A in the scene, so a reference may point forward. The field's type
        // decides what is stored: here the script on the node, for Target the node itself.
        Assert.Same(t.Stage.Find("Other")!.Get<RecordingScript>(), script.Peer);
        Assert.Equal(new[] { "A", "Other" }, script.Targets.Select(n => n.Name));
        Assert.Equal(12.5f, t.Stage.Find("Included")!.Height);
        Assert.Equal("v", templates["Card"].Root.Get<PlainScript>()!.Value);
        // A template is only returned, not placed on the stage, so a search must not find it.
        Assert.Null(t.Stage.Find("Card"));
    }

    [Theory]
    [InlineData("<scene>\n<node name=\"A\">\n<Nope/>\n</node>\n</scene>", 3, "type de composant inconnu « Nope »")]
    [InlineData("<scene>\n<node name=\"A\">\n<PlainScript Missing=\"1\"/>\n</node>\n</scene>", 3, "champ inconnu « Missing »")]
    [InlineData("<scene>\n<node name=\"A\">\n\n<RecordingScript Target=\"Ghost\"/>\n</node>\n</scene>", 4, "nœud introuvable « Ghost »")]
    [InlineData("<scene>\n<node name=\"X\"/><node name=\"X\"/>\n<node name=\"A\"><RecordingScript Target=\"X\"/></node>\n</scene>", 3, "nom ambigu « X »")]
    [InlineData("<scene>\n<node name=\"A\" width=\"large\"/>\n</scene>", 2, "valeur « large » invalide")]
    [InlineData("<scene>\n<node/>\n</scene>", 2, "sans attribut « name »")]
    [InlineData("<scene>\n<node name=\"A\"><PlainScript Value=\"${Nowhere}\"/></node>\n</scene>", 2, "réglage inconnu « Nowhere »")]
    [InlineData("<scene>\n<node name=\"A\">\n<TextLabel color=\"bleu\"/></node>\n</scene>", 3, "couleur invalide")]
    [InlineData("<scene>\n<node name=\"A\"><Button OnClickCall=\"A:Button.Nothing\"/></node>\n</scene>", 2, "pas de méthode publique « Nothing »")]
    [InlineData("<scene>\n<node name=\"A\">\n<unclosed>\n</scene>", 4, "XML invalide")]
    [InlineData("<scene>\n<style name=\"card\"/>\n<style name=\"card\"/>\n</scene>", 3, "style « card » défini deux fois")]
    public void A_scene_error_names_the_line_and_the_problem(string xml, int line, string problem)
    {
        using var t = new TestStage();
        var e = Assert.Throws<SceneException>(() => Load(t, xml));
        Assert.Equal(line, e.Line);
        // Problem and Line are held apart, and Message joins them behind the file name without its
        // folder.
        Assert.Contains(problem, e.Problem);
        Assert.StartsWith($"scene.xml:{line}: ", e.Message);
    }

    [Fact]
    public void Button_calls_its_bound_method_on_click()
    {
        using var t = new TestStage();
        Load(t, """<scene><node name="B"><RecordingScript Label="b"/><Button OnClickCall="B:RecordingScript.Poke"/></node></scene>""");
        var journal = new Journal();
        var node = t.Stage.Find("B")!;
        // The journal is set between the load and the click. "start b" still reaches it, so
        // scripts have not started when Load returns.
        node.Get<RecordingScript>()!.Journal = journal;
        t.Stage.Click(node);
        // The script stands before the button in the node, so it hears the click first, and the
        // button's bound call to Poke comes after.
        Assert.Equal(new[] { "start b", "click b hit=B", "poke b" }, journal.Lines);
    }
}
