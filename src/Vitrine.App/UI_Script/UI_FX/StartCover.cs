using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>
/// The start-up's cover over the empty main screen, from the first frame on. The loader hides it when it
/// hands over (its HideAtHandOver); this hides it too once the stage has nothing left to do, so that a
/// start-up that stopped early (an unreadable version document) leaves the screen it reached in view.
/// </summary>
public sealed class StartCover : NodeScript
{
    protected override void OnFrame()
    {
        if (Stage.IsIdle) Node.Hide();
    }
}
