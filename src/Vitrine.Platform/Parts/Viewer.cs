using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Parts;

/// <summary>
/// Marks a node as a viewer or a panel that opens over the content (its backdrop, its document, its close
/// control). Escape hides the topmost shown one and closes the PDF and video parts inside it. Without the mark,
/// a node whose PDF or video part has something open counts as a viewer by itself.
/// </summary>
public sealed class Viewer : NodeComponent
{
    /// <summary>The label that names what the viewer shows, in the band at the top of its box.</summary>
    public TextLabel? TitleLabel;

    public void ShowTitle(string title)
    {
        if (TitleLabel is not null) TitleLabel.Text = title;
    }
}
