using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>
/// The navigation trail: the names of the current top, second and third level, each with its decoration.
/// The deepest label is hidden before its text changes and shown after, so its layout follows the new text.
/// The current level, the deepest label shown with a name, is drawn in bold and in the bars' blue.
/// </summary>
public sealed class Nav_Info : NodeScript
{
    private static readonly Rgba CurrentColour = Rgba.FromHex("#1F3A5F");
    private static readonly Rgba PathColour = Rgba.FromHex("#5A6473");

    /// <summary>Labels: [0] top level, [1] second level, [2] third level.</summary>
    public UiNode[] nv = [];
    public UiNode[] deco = [];

    protected override void OnStart()
    {
        foreach (var label in nv) label.SetText("");
        foreach (var node in deco) node.Hide();
    }

    /// <summary>Shows the path of one, two or three names; any other count changes nothing.</summary>
    public void Setinfo(IReadOnlyList<string> names)
    {
        switch (names.Count)
        {
            case 1:
                Hide(nv[0], nv[1], nv[2]);
                SetTexts(names[0], "", "");
                Show(nv[0], deco[0]);
                deco[1].Hide();
                break;
            case 2:
                Hide(nv[1], nv[2]);
                SetTexts(names[0], names[1], "");
                Show(nv[1], deco[0], deco[1]);
                break;
            case 3:
                nv[2].Hide();
                SetTexts(names[0], names[1], names[2]);
                Show(nv[2], deco[0], deco[1], deco[2]);
                break;
        }
        Emphasise();
    }

    /// <summary>Shows the state after closing the branch of one or two names; any other count changes nothing.</summary>
    public void SetinfoCLS(IReadOnlyList<string> names)
    {
        switch (names.Count)
        {
            case 1:
                Hide(nv[0], nv[1], nv[2]);
                SetTexts(names[0], "", "");
                Hide(deco[0], deco[1], deco[2]);
                break;
            case 2:
                Hide(nv[1], nv[2]);
                SetTexts(names[0], names[1], "");
                nv[0].Show();
                Hide(deco[1], deco[2]);
                break;
        }
        Emphasise();
    }

    private void Emphasise()
    {
        var current = nv.LastOrDefault(label => label.ActiveSelf && label.Get<TextLabel>()?.Text.Length > 0);
        foreach (var node in nv)
        {
            if (node.Get<TextLabel>() is not { } label) continue;
            (label.Bold, label.Color) = node == current ? (true, CurrentColour) : (false, PathColour);
            node.MarkLayoutDirty();
        }
    }

    /// <summary>Empties the three labels and hides the three decorations; the labels' visibility stays.</summary>
    public void Clear()
    {
        SetTexts("", "", "");
        Hide(deco[0], deco[1], deco[2]);
    }

    private void SetTexts(string top, string second, string third)
    {
        nv[0].SetText(top);
        nv[1].SetText(second);
        nv[2].SetText(third);
    }

    private static void Show(params UiNode[] nodes)
    {
        foreach (var node in nodes) node.Show();
    }

    private static void Hide(params UiNode[] nodes)
    {
        foreach (var node in nodes) node.Hide();
    }
}
