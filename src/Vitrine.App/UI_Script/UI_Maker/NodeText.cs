using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>The text of the label a node carries.</summary>
public static class NodeText
{
    /// <exception cref="InvalidOperationException">The node carries no label: a fault of the scene.</exception>
    public static void SetText(this UiNode node, string text) => LabelOf(node).Text = text;

    private static TextLabel LabelOf(UiNode node) =>
        node.Get<TextLabel>() ?? throw new InvalidOperationException($"« {node.Name} » ne porte pas d'étiquette");
}
