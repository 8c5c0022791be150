namespace Vitrine.Platform.Documents;

/// <summary>
/// Reads the text of PDF files, page by page; the program supplies it (the engine knows no PDF library).
/// Called from background threads only.
/// </summary>
public interface IPdfText
{
    /// <summary>
    /// The text of the file's pages from the first, at most <paramref name="maxPages"/> of them; null when the
    /// file does not open as a PDF.
    /// </summary>
    Task<IReadOnlyList<string>?> PageTexts(string path, int maxPages);
}
