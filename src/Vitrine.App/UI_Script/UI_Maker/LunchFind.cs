using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>The search button: runs the search for the typed query when it is longer than 3 characters.</summary>
public sealed class LunchFind : NodeScript, IClickHandler
{
    private const int LongerThan = 3;

    public onClickFind? lunchFind;
    public string NameBt = "";
    /// <summary>The label showing the typed query.</summary>
    public TextLabel? recherche;

    public void OnClick(UiNode hit)
    {
        if (hit.Name == NameBt && recherche!.Text.Length > LongerThan) lunchFind!.appFav(recherche.Text);
    }
}
