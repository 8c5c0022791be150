using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>The basket button: opens the basket view, rebuilt from the basket, unless the basket is empty.</summary>
public sealed class createShareAction : NodeScript, IClickHandler
{
    public string NameBTAction = "";
    /// <summary>The basket count label.</summary>
    public TextLabel? TxtInfo;
    public autoRemoveAtStart? createDATA;
    /// <summary>The basket view.</summary>
    public UiNode? Toshow;

    public void OnClick(UiNode hit)
    {
        if (hit.Name != NameBTAction || TxtInfo!.Text == "0") return;
        Toshow!.Show();
        createDATA!.AutoCreate();
    }
}
