using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>
/// Each frame, fades its node out while <see cref="Watched"/> is shown and back in otherwise (the
/// navigation trail over the home page). Faded rather than hidden: the node stays findable, so the
/// scripts that update it by name keep doing so, and it shows what they set once it comes back.
/// </summary>
public sealed class FadeWhileShown : NodeScript
{
    public UiNode Watched = null!;

    protected override void OnFrame() => Node.Get<FadeGroup>()!.Alpha = Watched.IsShownInTree ? 0 : 1;
}
