/*
 * Checks in a real window that one click on a notice both works the button under it and hides the
 * notice. The button's toggle shows a node that starts hidden, so that node's visibility tells
 * whether the click went through. The script holds these expectations, and the test asserts the
 * exit code.
 */
namespace Vitrine.Desktop.Tests.Window;

/// <summary>A notice lying over a control: a click on it reaches the control beneath and dismisses the notice.</summary>
[Collection(WindowedCollection.Name)]
public sealed class NoticeClickThroughTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vitrine-notice-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void A_click_on_a_notice_reaches_the_control_beneath_and_dismisses_the_notice()
    {
        var scene = Path.Combine(folder, "notice.scene.xml");
        // The notice's 600 seconds far exceed the 60 after which Finish kills the run, so Avis
        // can't go by timing out.
        File.WriteAllText(scene, """
            <scene>
              <node name="Racine" anchorX="Stretch" anchorY="Stretch">
                <node name="Bouton" x="100" y="100" width="200" height="60">
                  <Panel fill="#E8772E"/>
                  <ShowToggle NameBt="Bouton" REF="Effet"/>
                </node>
                <node name="Effet" x="400" y="100" width="40" height="40" shown="false"><Panel fill="#1F3A5F"/></node>
                <node name="Avis" x="80" y="90" width="300" height="40">
                  <Panel fill="#2E7D4F"/>
                  <TextLabel text="Partage envoyé." color="#FFFFFF"/>
                  <Notice Seconds="600"/>
                </node>
              </node>
            </scene>
            """);
        var script = Path.Combine(folder, "scenario.txt");
        // The press lands on the notice where it lies over the control.
        File.WriteAllText(script, "frames 2\nexpect-shown Avis\npointer-click Avis 150 30\nframes 2\nexpect-shown Effet\nexpect-hidden Avis\n");

        var (code, _, errors) = WindowedRun.Finish(WindowedRun.StartDemo(Path.Combine(folder, "data"), script, scene: scene));

        Assert.True(code == 0, errors);
    }
}
