using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>
/// Opens and closes a category's branch. The category nodes are all siblings in the menu column, so
/// closing hides the children and, explicitly, the children's children.
/// </summary>
public sealed class OnClikBT : NodeScript, IClickHandler
{
    private const string OpenFlag = "Open";

    public string NameBt = "";
    /// <summary>The names from the top-level category down to this one, for the trail.</summary>
    public string[] NameOfAll = [];

    public void OnClick(UiNode hit)
    {
        if (hit.Name == NameBt) Toggle(hit);
    }

    /// <summary>The same toggle on this node, without the name test.</summary>
    public void appPlus() => Toggle(Node);

    private void Toggle(UiNode branch)
    {
        var children = branch.Get<ConfigCat>()!.OpenCat;
        var trail = Find(Tags.TrailNode)?.Get<Nav_Info>();
        var colours = Node.Get<selectedBT>();
        if (children.Length == 0)
        {
            trail?.Setinfo(NameOfAll);
            colours?.colorMenu();
            return;
        }
        foreach (var child in children)
        {
            if (!child.ActiveSelf) Open(branch, child, trail, colours);
            else Close(branch, child, trail, colours);
        }
    }

    private void Open(UiNode branch, UiNode child, Nav_Info? trail, selectedBT? colours)
    {
        child.Show();
        ArrowOf(branch).SetBool(OpenFlag, true);
        trail?.Setinfo(NameOfAll);
        colours?.colorMenu();
    }

    private void Close(UiNode branch, UiNode child, Nav_Info? trail, selectedBT? colours)
    {
        child.Hide();
        ArrowOf(branch).SetBool(OpenFlag, false);
        trail?.SetinfoCLS(NameOfAll);
        colours?.unColorMenu();
        var childArrow = child.Get<ConfigCat>()!.ParOBJ[ConfigCat.Arrow];
        foreach (var grandchild in child.Get<ConfigCat>()!.OpenCat)
        {
            childArrow.Rotation = System.Numerics.Vector3.Zero;
            childArrow.Get<FlagAnimation>()!.SetBool(OpenFlag, false);
            grandchild.Hide();
        }
    }

    private static FlagAnimation ArrowOf(UiNode category) => category.Get<ConfigCat>()!.ParOBJ[ConfigCat.Arrow].Get<FlagAnimation>()!;

    /// <summary>Turns the arrow of a category node, for callers that close branches themselves.</summary>
    internal static void CloseArrow(UiNode category) => ArrowOf(category).SetBool(OpenFlag, false);
}
