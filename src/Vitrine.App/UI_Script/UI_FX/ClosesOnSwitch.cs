using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>
/// A pop-over that closes itself when the screen under it changes: in the frame after any of <see cref="Panels"/>
/// is shown or hidden, whoever switched it (a bar control, a category, a tile, a shortcut).
/// </summary>
public sealed class ClosesOnSwitch : NodeScript
{
    public List<UiNode> Panels = new();

    private bool[] seen = [];
    /// <summary>The frame that last looked: a gap means the pop-over was closed meanwhile and starts afresh.</summary>
    private long lastFrame = -1;

    protected override void OnFrame()
    {
        var now = Panels.Select(panel => panel.IsShownInTree).ToArray();
        bool switched = lastFrame == Stage.FrameCount - 1 && !seen.SequenceEqual(now);
        (seen, lastFrame) = (now, Stage.FrameCount);
        if (switched) Node.Hide();
    }
}
