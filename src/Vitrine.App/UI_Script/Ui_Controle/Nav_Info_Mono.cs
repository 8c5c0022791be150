using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>A control that sets a trail of two fixed names; signed-in mode only.</summary>
public sealed class Nav_Info_Mono : NodeScript, IClickHandler
{
    /// <summary>[0] and [1]: the two names shown.</summary>
    public string[] textData = [];
    /// <summary>At least four labels.</summary>
    public UiNode[] nv = [];
    /// <summary>At least two decorations.</summary>
    public UiNode[] deco = [];
    public XmlDataConstructMono? Valid;
    public bool setActiveFirstDeco = true;

    public void Setinfo()
    {
        nv[0].Show();
        nv[1].Show();
        nv[2].Hide();
        nv[3].Hide();
        nv[0].SetText(textData[0]);
        nv[1].SetText(textData[1]);
        nv[2].SetText("");
        nv[0].Show();
        deco[0].SetActive(setActiveFirstDeco);
        deco[1].Hide();
    }

    public void OnClick(UiNode hit)
    {
        DebugLog("ASSET");
        if (Valid is null || Valid.IsOpenMode) return;
        nv[0].SetText(textData[0]);
        for (int i = 1; i < nv.Length; i++) nv[i].SetText("");
        foreach (var node in deco) node.Hide();
        Setinfo();
    }
}
