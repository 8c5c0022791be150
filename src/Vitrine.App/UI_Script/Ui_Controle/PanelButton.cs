using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>
/// A bar control that switches to a panel of its own: once clicked it is the one highlighted control, and the
/// trail names its panel instead of the last category.
/// </summary>
public sealed class PanelButton : NodeScript, IClickHandler
{
    /// <summary>The panel's name on the trail.</summary>
    public string Trail = "";

    public void OnClick(UiNode hit) => Current(Node, Trail);

    /// <summary>Highlights <paramref name="control"/> alone and names its panel on the trail.</summary>
    public static void Current(UiNode control, string trail)
    {
        control.Get<selectedBT>()?.colorMenu();
        if (control.Stage?.FindWithTag(Tags.Trail)?.Get<Nav_Info>() is { } path) path.SetPanel(trail);
    }
}
