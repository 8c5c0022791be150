using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Values;

namespace Vitrine.App;

/// <summary>
/// The navigation trail: the names of the current top, second and third level, each with its decoration.
/// The deepest label is hidden before its text changes and shown after, so its layout follows the new text.
/// The current level, the deepest label shown with a name, is drawn in bold and in the bars' blue. A
/// separator shows only before a level that has a name. Over a panel of its own (favourites, search, form,
/// calculator) the trail names that panel; over a category path, a click on a level goes back to it.
/// </summary>
public sealed class Nav_Info : NodeScript
{
    private static readonly Rgba CurrentColour = Rgba.FromHex("#1F3A5F");
    private static readonly Rgba PathColour = Rgba.FromHex("#5A6473");
    /// <summary>The levels of the trail: positions in <see cref="nv"/>, in <see cref="deco"/> and in a path of names.</summary>
    private const int Top = 0, Second = 1, Third = 2;

    /// <summary>Labels: [0] top level, [1] second level, [2] third level.</summary>
    public UiNode[] nv = [];
    public UiNode[] deco = [];

    /// <summary>Whether the labels show a category path, whose levels lead back to their categories.</summary>
    private bool categoryPath;

    protected override void OnStart()
    {
        foreach (var label in nv) label.SetText("");
        foreach (var node in deco) node.Hide();
    }

    /// <summary>Shows the category path of one, two or three names; any other count changes nothing.</summary>
    public void Setinfo(IReadOnlyList<string> names)
    {
        if (names.Count is >= 1 and <= 3) categoryPath = true;
        ShowPath(names);
    }

    /// <summary>Names the panel shown instead of a category: one level, which leads nowhere.</summary>
    public void SetPanel(string name)
    {
        ShowPath([name]);
        categoryPath = false;
    }

    /// <summary>
    /// Back to the category of a level of the path: its items listed, it highlighted, the path ending there;
    /// the tree stays as it is. A panel's name, or a level whose category is no longer shown, leads nowhere.
    /// </summary>
    public void GoTo(UiNode label)
    {
        int level = Array.IndexOf(nv, label);
        if (!categoryPath || level < 0 || label.Get<TextLabel>()?.Text is not { Length: > 0 }) return;
        var names = nv.Take(level + 1).Select(n => n.Get<TextLabel>()!.Text).ToArray();
        var category = FindAllWithTag(Tags.CategoryNode).FirstOrDefault(c => c.Get<OnClikBT>()?.NameOfAll.SequenceEqual(names) == true);
        if (category is null) return;
        category.Get<clickSwitch>()?.manualCall(-1);
        category.Get<ConfigCat>()?.readDATA();
        category.Get<selectedBT>()?.colorMenu();
        Setinfo(names);
    }

    private void ShowPath(IReadOnlyList<string> names)
    {
        switch (names.Count)
        {
            case 1:
                Hide(nv[Top], nv[Second], nv[Third]);
                SetTexts(names[Top], "", "");
                Show(nv[Top], deco[Top]);
                Hide(deco[Second], deco[Third]);
                break;
            case 2:
                Hide(nv[Second], nv[Third]);
                SetTexts(names[Top], names[Second], "");
                Show(nv[Second], deco[Top], deco[Second]);
                deco[Third].Hide();
                break;
            case 3:
                nv[Third].Hide();
                SetTexts(names[Top], names[Second], names[Third]);
                Show(nv[Third], deco[Top], deco[Second], deco[Third]);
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
                Hide(nv[Top], nv[Second], nv[Third]);
                SetTexts(names[Top], "", "");
                Hide(deco[Top], deco[Second], deco[Third]);
                break;
            case 2:
                Hide(nv[Second], nv[Third]);
                SetTexts(names[Top], names[Second], "");
                nv[Top].Show();
                Hide(deco[Second], deco[Third]);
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
        Hide(deco[Top], deco[Second], deco[Third]);
    }

    private void SetTexts(string top, string second, string third)
    {
        nv[Top].SetText(top);
        nv[Second].SetText(second);
        nv[Third].SetText(third);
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
