using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>
/// Each frame, fades its node out and folds its height while <see cref="Watched"/> is shown, and brings
/// both back otherwise (the navigation trail over the home page). Faded rather than hidden: the node
/// stays findable, so the scripts that update it by name keep doing so, and it shows what they set once
/// it comes back.
/// </summary>
public sealed class FadeWhileShown : NodeScript
{
    public UiNode Watched = null!;

    private float height;

    protected override void OnStart() => height = Node.Height;

    protected override void OnFrame()
    {
        bool away = Watched.IsShownInTree;
        Node.Get<FadeGroup>()!.Alpha = away ? 0 : 1;
        float wanted = away ? 0 : height;
        if (Node.Height != wanted) Node.Height = wanted;
    }
}
