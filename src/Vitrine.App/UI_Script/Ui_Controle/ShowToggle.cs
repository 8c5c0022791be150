using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>A control that opens a node on a first press and closes it on the next.</summary>
public sealed class ShowToggle : NodeScript, IClickHandler
{
    public string NameBt = "";
    public UiNode? REF;

    public void OnClick(UiNode hit)
    {
        if (hit.Name == NameBt) REF?.SetActive(!REF.ActiveSelf);
    }
}
