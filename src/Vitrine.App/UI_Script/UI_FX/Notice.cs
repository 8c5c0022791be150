using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

public enum NoticeTone { Success, Pending, Failure }

/// <summary>
/// A short message on its node about what became of a send: shown for <see cref="Seconds"/>, then hidden;
/// a click hides it sooner. The node's panel takes the colour of the tone.
/// </summary>
public sealed class Notice : NodeScript, IClickHandler
{
    private static readonly Dictionary<NoticeTone, Rgba> Fills = new()
    {
        [NoticeTone.Success] = Rgba.FromHex("#2E7D4F"),
        [NoticeTone.Pending] = Rgba.FromHex("#A35C00"),
        [NoticeTone.Failure] = Rgba.FromHex("#B03A2E"),
    };

    public float Seconds = 8;

    private double hideAt;

    public void Say(string message, NoticeTone tone)
    {
        Node.Get<TextLabel>()!.Text = message;
        if (Node.Get<Panel>() is { } panel) panel.Fill = Fills[tone];
        hideAt = Node.Stage is { } stage ? stage.Time + Seconds : 0;
        Node.Show();
    }

    protected override void OnFrame()
    {
        if (Stage.Time >= hideAt) Node.Hide();
    }

    public void OnClick(UiNode hit) => Node.Hide();
}
