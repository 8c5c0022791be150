using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Parts;

/// <summary>
/// The PDF viewer: a file of the data directory by name, or a web address. The program renders it and applies
/// the page and zoom operations, which the scene binds to controls of its own (nodes like any other, so the
/// pointer reaches them through the tree); <see cref="Toolbar"/> shows while a document with pages is displayed.
/// </summary>
public sealed class PdfPanel : NodeComponent, IViewerPart
{
    public override bool TakesHits => true;

    private readonly Queue<PdfCommand> commands = new();
    private int pageCount;

    /// <summary>The node holding the document's controls.</summary>
    public UiNode? Toolbar;

    /// <summary>The node whose rectangle the document fills, drawn over the panel's other children (the box
    /// the frame sits in); without one, the document fills the panel under its children.</summary>
    public UiNode? Frame;

    public PdfSource? Source { get; private set; }
    public int Revision { get; private set; }

    /// <summary>The displayed document's page count, as the program reports it (0 while none shows).</summary>
    public int PageCount
    {
        get => pageCount;
        set
        {
            pageCount = value;
            Toolbar?.SetActive(value > 0);
        }
    }

    public void OpenFile(string name) => OpenFile(name, 1);
    public void OpenUrl(string url) => OpenUrl(url, 1);

    /// <param name="page">The page shown first, from 1; 0 or 1 for the first.</param>
    public void OpenFile(string name, int page) => Open(new PdfSource(false, name, Math.Max(1, page)));
    public void OpenUrl(string url, int page) => Open(new PdfSource(true, url, Math.Max(1, page)));

    public void Close() => Open(null);

    public void ZoomIn() => commands.Enqueue(PdfCommand.ZoomIn);
    public void ZoomOut() => commands.Enqueue(PdfCommand.ZoomOut);
    public void NextPage() => commands.Enqueue(PdfCommand.NextPage);
    public void PreviousPage() => commands.Enqueue(PdfCommand.PreviousPage);

    /// <summary>The next operation asked for since the program last looked, oldest first.</summary>
    public bool TryTakeCommand(out PdfCommand command) => commands.TryDequeue(out command);

    /// <summary>"pdf-file NAME" or "pdf-url URL", then " page N" when it opens past the first page.</summary>
    public string Describe() =>
        Source is null ? "none" : (Source.IsUrl ? $"pdf-url {Source.Value}" : $"pdf-file {Source.Value}") + (Source.Page > 1 ? $" page {Source.Page}" : "");

    private void Open(PdfSource? source)
    {
        Source = source;
        Revision++;
        commands.Clear();
        PageCount = 0;
    }
}

/// <summary>What the viewer shows, and the page it opens at (from 1).</summary>
public sealed record PdfSource(bool IsUrl, string Value, int Page = 1)
{
    /// <summary>The file's name or the address; the program opens it at a later frame, so a missing one is refused here.</summary>
    public string Value { get; } = Value ?? throw new ArgumentNullException(nameof(Value));
}

/// <summary>An operation on the shown document, asked by a control and carried out by the program at its next frame.</summary>
public enum PdfCommand { ZoomOut, ZoomIn, PreviousPage, NextPage }
