using System.Numerics;
using Vitrine.Platform.Values;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// The innermost shown node under a point that takes hits, later siblings (drawn on top) first.
/// A node takes hits when it carries a click handler (scripts, buttons, toggles, input boxes) or a part that
/// says it takes them (<see cref="NodeComponent.TakesHits"/>: a filled panel, so that backdrops and cards stop
/// clicks from reaching what lies under them, a scroll view for wheel and drag, a viewer, a slider). Nothing outside a clipping node's rectangle is hit,
/// nor a node that lets clicks through (<see cref="IClickThrough"/>) or anything inside it: <see cref="ThroughAt"/> finds those.
/// </summary>
public static class HitTest
{
    public static UiNode? Find(Stage stage, Vector2 point)
    {
        LayoutPass.Run(stage);
        return Find(stage.Root, Vector2.Zero, point);
    }

    /// <summary>The shown nodes under a point that let clicks through, to be told of a click there.</summary>
    public static IReadOnlyList<UiNode> ThroughAt(Stage stage, Vector2 point)
    {
        var found = new List<UiNode>();
        Collect(stage.Root, Vector2.Zero, point, found);
        return found;
    }

    private static void Collect(UiNode node, Vector2 origin, Vector2 point, List<UiNode> found)
    {
        if (!node.ActiveSelf) return;
        var rect = node.LayoutRect.Offset(origin);
        if (LetsClicksThrough(node))
        {
            if (rect.Contains(point)) found.Add(node);
            return;
        }
        if (node.ClipsChildren && !rect.Contains(point)) return;
        foreach (var child in node.BuiltChildren) Collect(child, rect.Position - node.ScrollOffset, point, found);
    }

    private static bool LetsClicksThrough(UiNode node) => node.Components.Any(c => c is IClickThrough);

    public static bool TakesHits(UiNode node)
    {
        foreach (var c in node.Components)
            if (c is IClickHandler || c.TakesHits) return true;
        return false;
    }

    private static UiNode? Find(UiNode node, Vector2 origin, Vector2 point)
    {
        if (!node.ActiveSelf || LetsClicksThrough(node)) return null;
        var rect = node.LayoutRect.Offset(origin);
        if (node.ClipsChildren && !rect.Contains(point)) return null;
        var childOrigin = rect.Position - node.ScrollOffset;
        var children = node.BuiltChildren;
        for (int i = children.Count - 1; i >= 0; i--)
            if (Find(children[i], childOrigin, point) is { } hit) return hit;
        return TakesHits(node) && rect.Contains(point) ? node : null;
    }
}
