using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>The search button: asks the search for the typed query, which says when it is too short to search.</summary>
public sealed class LunchFind : NodeScript, IClickHandler
{
    public onClickFind? lunchFind;
    public string NameBt = "";
    /// <summary>The label showing the typed query.</summary>
    public TextLabel? recherche;

    public void OnClick(UiNode hit)
    {
        if (hit.Name == NameBt) lunchFind!.Ask(recherche!.Text);
    }
}
