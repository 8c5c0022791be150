using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>A level of the navigation trail: a click on it goes back to that level (see <see cref="Nav_Info.GoTo"/>).</summary>
public sealed class TrailLevel : NodeScript, IClickHandler
{
    public Nav_Info? Trail;

    public void OnClick(UiNode hit) => Trail?.GoTo(Node);
}
