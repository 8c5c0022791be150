using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>Closes one node when its close control is clicked.</summary>
public sealed class OffClik : NodeScript, IClickHandler
{
    public UiNode? REF;
    public string NameBTAction = "Fermer";

    public void OnClick(UiNode hit)
    {
        if (hit.Name == NameBTAction) REF?.Hide();
    }
}
