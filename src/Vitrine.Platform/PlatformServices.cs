using Vitrine.Platform.Config;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Storage;
using Vitrine.Platform.Tasks;
using Vitrine.Platform.Web;

namespace Vitrine.Platform;

/// <summary>What the platform gives the scripts besides the tree: data directory, web, settings, log, network, fetched pictures.</summary>
public sealed class PlatformServices : IDisposable
{
    public PlatformServices(DataDir data, AppSettings settings, DebugLog log)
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
    }

    /// <summary>The folder that keeps fetched pictures between runs; none when no folder is set.</summary>
    private static CacheFolder? PictureFolder(AppSettings settings) =>
        settings["PictureCache:Folder"] is { Length: > 0 } folder
            ? new CacheFolder(folder, (long)(settings.GetNumber("PictureCache:MaxMegabytes", 200) * 1_000_000))
            : null;

    private readonly IDisposable disposeWeb;

    public DataDir Data { get; }
    public AppSettings Settings { get; }
    public DebugLog Log { get; }
    public TaskLoop Tasks { get; }
    public IWebClient Web { get; }
    public NetworkStatus Network { get; }
    public FileHashes Hashes { get; }
    public PictureCache FetchedPictures { get; }

    public void Dispose()
    {
        disposeWeb.Dispose();
        Log.Dispose();
    }
}
