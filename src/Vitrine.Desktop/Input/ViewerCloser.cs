using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Input;

/// <summary>Escape: hides the viewer drawn on top of the others, and closes what it shows.</summary>
public static class ViewerCloser
{
    public static bool CloseTopmost(Stage stage)
    {
        var top = Topmost(stage.Root);
        if (top is null) return false;
        top.Hide();
        Close(top);
        return true;
    }

    /// <summary>The last viewer in drawing order; a viewer's own subtree belongs to it, so it is not searched.</summary>
    public static UiNode? Topmost(UiNode node)
    {
        if (!node.ActiveSelf) return null;
        if (IsViewer(node)) return node;
        UiNode? top = null;
        foreach (var child in node.BuiltChildren) top = Topmost(child) ?? top;
        return top;
    }

    private static bool IsViewer(UiNode node) =>
        node.Get<Viewer>() is not null || node.Get<PdfPanel>() is { Source: not null } || node.Get<VideoPanel>() is { Source: not null };

    private static void Close(UiNode node)
    {
        node.Get<PdfPanel>()?.Close();
        node.Get<VideoPanel>()?.Stop();
        foreach (var child in node.BuiltChildren) Close(child);
    }
}
