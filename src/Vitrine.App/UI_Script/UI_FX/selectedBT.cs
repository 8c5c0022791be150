using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Values;

namespace Vitrine.App;

/// <summary>
/// A control's resting and highlight colours, applied to its picture (else to its panel's fill). One control
/// is highlighted at a time, the current one: a category node or a panel control of the bar.
/// </summary>
public sealed class selectedBT : NodeScript
{
    public Rgba OriginalColor;
    public Rgba SelectedColor;

    /// <summary>Every shown category node and panel control back to rest, then this node highlighted.</summary>
    public void colorMenu()
    {
        unColorMenu();
        Paint(Node, SelectedColor);
    }

    public void unColorMenu() => RestoreAll(Stage);

    /// <summary>Every shown category node and panel control takes its own resting colour; nodes without colours or picture are skipped.</summary>
    public static void RestoreAll(Stage stage)
    {
        foreach (var node in stage.FindAllWithTag(Tags.CategoryNode).Concat(stage.FindAllWithTag(Tags.PanelControl)))
            if (node.Get<selectedBT>() is { } colours) Paint(node, colours.OriginalColor);
    }

    private static void Paint(UiNode node, Rgba colour)
    {
        if (node.Get<ImageView>() is { } view) view.Color = colour;
        else if (node.Get<Panel>() is { } panel && panel.Fill != colour)
        {
            panel.Fill = colour;
            node.Stage?.NoteChange();
        }
    }
}
