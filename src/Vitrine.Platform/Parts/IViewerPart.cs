namespace Vitrine.Platform.Parts;

/// <summary>A part that shows a document; the scenario runner's <c>opened</c> prints its description, one line of fixed form.</summary>
public interface IViewerPart
{
    /// <summary>"pdf-file NAME", "pdf-url URL" (either followed by " page N" past the first page), "video PATH-OR-URL", "image WxH" or "none".</summary>
    string Describe();
}
