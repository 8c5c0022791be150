using Vitrine.Platform;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>A button's resting and highlight colours, applied to its picture.</summary>
public sealed class selectedBT : NodeScript
{
    public Rgba OriginalColor;
    public Rgba SelectedColor;

    /// <summary>Every shown category node back to rest, then this node highlighted.</summary>
    public void colorMenu()
    {
        unColorMenu();
        if (Node.Get<ImageView>() is { } view) view.Color = SelectedColor;
    }

    public void unColorMenu() => RestoreAll(Stage);

    /// <summary>Every shown category node takes its own resting colour; nodes without colours or picture are skipped.</summary>
    public static void RestoreAll(Stage stage)
    {
        foreach (var node in stage.FindAllWithTag(Tags.CategoryNode))
            if (node.Get<selectedBT>() is { } colours && node.Get<ImageView>() is { } view)
                view.Color = colours.OriginalColor;
    }
}
