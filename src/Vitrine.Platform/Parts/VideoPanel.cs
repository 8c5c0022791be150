using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Parts;

/// <summary>The video player: plays a path or a web address. The program decodes and draws it.</summary>
public sealed class VideoPanel : NodeComponent, IViewerPart
{
    public string? Source { get; private set; }
    public int Revision { get; private set; }

    public void Play(string pathOrUrl)
    {
        Source = pathOrUrl;
        Revision++;
    }

    public void Stop()
    {
        Source = null;
        Revision++;
    }

    public string Describe() => Source is null ? "none" : $"video {Source}";
}
