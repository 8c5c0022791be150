using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>A control that sets a trail of two fixed names; signed-in mode only.</summary>
public sealed class Nav_Info_Mono : NodeScript, IClickHandler
{
    /// <summary>The levels of the trail: positions in <see cref="textData"/>, <see cref="nv"/> and <see cref="deco"/>.</summary>
    private const int First = 0, Second = 1, Third = 2, Fourth = 3;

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
        nv[First].Show();
        nv[Second].Show();
        nv[Third].Hide();
        nv[Fourth].Hide();
        nv[First].SetText(textData[First]);
        nv[Second].SetText(textData[Second]);
        nv[Third].SetText("");
        nv[First].Show();
        deco[First].SetActive(setActiveFirstDeco);
        deco[Second].Hide();
    }

    public void OnClick(UiNode hit)
    {
        DebugLog("ASSET");
        if (Valid is null || Valid.IsOpenMode) return;
        nv[First].SetText(textData[First]);
        for (int i = Second; i < nv.Length; i++) nv[i].SetText("");
        foreach (var node in deco) node.Hide();
        Setinfo();
    }
}
