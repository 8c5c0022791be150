namespace Vitrine.Platform.Nodes;

/// <summary>Group opacity of a node and its subtree, 0 to 1. At 0 the node still receives clicks, but the keys skip it and its subtree.</summary>
public sealed class FadeGroup : NodeComponent
{
    public float Alpha = 1;
}
