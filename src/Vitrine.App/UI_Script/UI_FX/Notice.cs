using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Values;

namespace Vitrine.App;

public enum NoticeTone { Success, Pending, Failure }

/// <summary>
/// A short message on its node about what became of a send: shown for <see cref="Seconds"/>, then hidden;
/// a click on it hides it sooner, and goes on to whatever lies beneath. The node's panel takes the colour of the tone.
/// </summary>
public sealed class Notice : NodeScript, IClickThrough
{
    private static readonly Dictionary<NoticeTone, Rgba> Fills = new()
    {
        [NoticeTone.Success] = Rgba.FromHex("#2E7D4F"),
        [NoticeTone.Pending] = Rgba.FromHex("#A35C00"),
        [NoticeTone.Failure] = Rgba.FromHex("#B03A2E"),
    };

    public float Seconds = 8;

    /// <summary>When the notice goes; null until it is first seen shown (by <see cref="Say"/> or by the scene).</summary>
    private double? hideAt;

    public void Say(string message, NoticeTone tone)
    {
        Node.Get<TextLabel>()!.Text = message;
        if (Node.Get<Panel>() is { } panel) panel.Fill = Fills[tone];
        hideAt = Node.Stage is { } stage ? stage.Time + Seconds : null;
        Node.Show();
    }

    protected override void OnFrame()
    {
        hideAt ??= Stage.Time + Seconds;
        if (Stage.Time >= hideAt) Close();
    }

    public void OnClick(UiNode hit) => Close();

    private void Close()
    {
        hideAt = null;
        Node.Hide();
    }
}
