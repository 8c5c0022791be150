using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Parts;

/// <summary>The PDF viewer: a file of the data directory by name, or a web address. The program renders it.</summary>
public sealed class PdfPanel : NodeComponent, IViewerPart
{
    public PdfSource? Source { get; private set; }
    public int Revision { get; private set; }

    public void OpenFile(string name) => Open(new PdfSource(false, name));
    public void OpenUrl(string url) => Open(new PdfSource(true, url));

    public void Close() => Open(null);

    public string Describe() => Source is null ? "none" : Source.IsUrl ? $"pdf-url {Source.Value}" : $"pdf-file {Source.Value}";

    private void Open(PdfSource? source)
    {
        Source = source;
        Revision++;
    }
}

public sealed record PdfSource(bool IsUrl, string Value);
