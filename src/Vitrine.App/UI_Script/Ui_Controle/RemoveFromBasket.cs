using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>« Retirer » on a line of the basket view: the line's item leaves the basket, its tiles show « + Panier » again, and the view is rebuilt.</summary>
public sealed class RemoveFromBasket : NodeScript, IClickHandler
{
    /// <summary>The line: its item key.</summary>
    public ConfigData? Line;
    public autoRemoveAtStart? View;

    public void OnClick(UiNode hit)
    {
        if (Line is null || View?.dataShare is not { } basket) return;
        var key = Line.id;
        basket.RemoveShare(key);
        basket.ShowOutOfBasket(id => id == key);
        View.AutoCreate();
    }
}
