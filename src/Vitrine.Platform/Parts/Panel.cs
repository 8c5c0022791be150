using Vitrine.Platform.Nodes;
using Vitrine.Platform.Values;

namespace Vitrine.Platform.Parts;

/// <summary>
/// A rectangle behind the node's content: fill, border and rounded corners. A visible fill takes hits, so what lies
/// under a filled panel is out of the pointer's reach and out of the keys' order.
/// </summary>
public sealed class Panel : NodeComponent
{
    public Rgba Fill = Rgba.Transparent;
    public Rgba Border = Rgba.Transparent;
    public float BorderWidth = 1;
    public float Radius;

    public override bool TakesHits => Covers;
    public override bool Covers => Fill.A > 0;
}
