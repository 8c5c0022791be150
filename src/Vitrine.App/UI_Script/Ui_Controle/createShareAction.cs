using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>The basket button: opens the basket view, rebuilt from the basket (an empty basket says how to fill it).</summary>
public sealed class createShareAction : NodeScript, IClickHandler
{
    public string NameBTAction = "";
    public autoRemoveAtStart? createDATA;
    /// <summary>The basket view.</summary>
    public UiNode? Toshow;

    public void OnClick(UiNode hit)
    {
        if (hit.Name != NameBTAction) return;
        Toshow!.Show();
        createDATA!.AutoCreate();
    }
}
