using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>The basket indicator: fully shown while the basket holds something, transparent at "0".</summary>
public sealed class onClickShare : NodeScript
{
    public FadeGroup? alph;
    /// <summary>The basket count label.</summary>
    public TextLabel? info;

    protected override void OnFrame() => alph!.Alpha = info!.Text != "0" ? 1 : 0;
}
