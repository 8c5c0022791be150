using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>A control that clears every category highlight, whatever part of it is clicked.</summary>
public sealed class UncoloredAll : NodeScript, IClickHandler
{
    public void OnClick(UiNode hit) => selectedBT.RestoreAll(Stage);
}
