using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>The parts of an authored panel, in the order its user defines (home detail, entry panels).</summary>
public sealed class libOBJ : NodeScript
{
    public UiNode[] libOBJS = [];
}
