using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Parts;

/// <summary>Group opacity of a node and its subtree, 0 to 1; the node still receives clicks at 0.</summary>
public sealed class FadeGroup : NodeComponent
{
    public float Alpha = 1;
}
