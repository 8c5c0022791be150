using Vitrine.Platform.Config;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Documents;
using Vitrine.Platform.Storage;
using Vitrine.Platform.Tasks;
using Vitrine.Platform.Web;

namespace Vitrine.Platform;

/// <summary>
/// What the platform gives the scripts besides the tree: data directory, web, settings, log, network, fetched
/// pictures, document texts. One a run, built before the stage; its web client and document index are its own,
/// and disposing of it ends them and the log it was given.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    /// <param name="pdfText">The program's reader of PDF text; without one, nothing is indexed.</param>
    public PlatformServices(DataDir data, AppSettings settings, DebugLog log, IPdfText? pdfText = null)
    {
        Data = data;
        Settings = settings;
        Log = log;
        Tasks = new TaskLoop(log);
        Network = new NetworkStatus(settings);
        var http = new HttpWebClient(Tasks, settings, Network.Offline);
        Web = http;
        disposeWeb = http;
        Hashes = new FileHashes(Tasks);
        FetchedPictures = new PictureCache(Web, Tasks, PictureFolder(settings));
        if (pdfText is not null) Documents = new DocumentIndex(data, pdfText, Tasks, log);
    }

    /// <summary>The folder that keeps fetched pictures between runs; none when no folder is set.</summary>
    private static CacheFolder? PictureFolder(AppSettings settings) =>
        settings["PictureCache:Folder"] is { Length: > 0 } folder
            ? new CacheFolder(folder, (long)(settings.GetNumber("PictureCache:MaxMegabytes", 200) * 1_000_000))
            : null;

    private readonly HttpWebClient disposeWeb;

    public DataDir Data { get; }
    public AppSettings Settings { get; }
    public DebugLog Log { get; }
    public TaskLoop Tasks { get; }
    public IWebClient Web { get; }
    public NetworkStatus Network { get; }
    public FileHashes Hashes { get; }
    public PictureCache FetchedPictures { get; }
    /// <summary>The text of the stored documents, searchable; null when the program reads no PDF text.</summary>
    public DocumentIndex? Documents { get; }

    public void Dispose()
    {
        disposeWeb.Dispose();
        Documents?.Dispose();
        Log.Dispose();
    }
}
