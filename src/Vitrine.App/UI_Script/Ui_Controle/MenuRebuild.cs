using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>The menu column's rebuild shared by the panel switches: old category nodes out, new build, trail cleared.</summary>
internal static class MenuRebuild
{
    /// <summary>Keeps the first <paramref name="keep"/> children of the menu column (0 or less: none) and removes the rest.</summary>
    public static void Run(Stage stage, int keep, Action<UiNode> rebuild)
    {
        stage.FindWithTag(Tags.MenuColumn)!.DestroyChildrenFrom(Math.Max(keep, 0));
        rebuild(stage.FindWithTag(Tags.MainUI)!);
        stage.FindWithTag(Tags.Trail)!.Get<Nav_Info>()!.Clear();
    }
}
