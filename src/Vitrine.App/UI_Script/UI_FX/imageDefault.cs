using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>Shows a tile's default picture by the item's type when no picture came from the data directory.</summary>
public sealed class imageDefault : NodeScript
{
    /// <summary>Default pictures: [0] "pdf", [1] "video", [2] "image".</summary>
    public List<UiNode> setShow = new();
    public List<UiNode> setHide = new();
    public B64ImgSV? urlRef;
    /// <summary>The loader's <c>urlREF</c> that means "nothing loaded from the data directory".</summary>
    public string? REFSTRING;
    public TextLabel? ValueType;

    private static readonly string[] Types = ["pdf", "video", "image"];

    protected override void OnStart()
    {
        if (!string.Equals(urlRef!.urlREF, REFSTRING, StringComparison.Ordinal)) return;
        foreach (var node in setHide) node.Hide();
        manualSet();
    }

    public void manualSet()
    {
        int slot = Array.IndexOf(Types, ValueType!.Text);
        if (slot >= 0) setShow[slot].Show();
    }
}
