using Microsoft.Extensions.Logging;
using Vitrine.Server.Options;
using Vitrine.Server;
using Vitrine.Server.Demo;

namespace Vitrine.Desktop;

/// <summary>
/// The catalogue server of a run that names none: the demo content, generated once into the cache
/// folder, served in this process on a free loopback port until the run ends. The mails of its shares are
/// written as .eml files into the cache folder too, where a newcomer can open them.
/// </summary>
public sealed class EmbeddedDemo : IDisposable
{
    /// <summary>The folder of the cache where the demo's mails are written.</summary>
    public const string MailFolder = "demo-mails";

    private readonly RunningServer server;

    private EmbeddedDemo(RunningServer server) => this.server = server;

    /// <summary>The server's base address without the trailing slash, as the scene's ${Server} wants it.</summary>
    public string Address => server.BaseAddress.ToString().TrimEnd('/');

    /// <summary>Names the build that generated a content folder: another build generates it again.</summary>
    private static string Marker => $".demo-{typeof(DemoContent).Assembly.ManifestModule.ModuleVersionId:N}-signed-in";

    public static EmbeddedDemo Start(string cacheDir)
    {
        var content = Path.Combine(cacheDir, "demo");
        EnsureContent(content);
        var options = new ServerOptions(content, Path.Combine(cacheDir, "demo-records.db"))
        {
            // The server's console is the program's, whose output a scenario reads: a demo's warnings (its mails
            // waiting for its records file) are not the user's business.
            MinimumLogLevel = LogLevel.Error,
            Mail = new MailOptions { PickupDirectory = Path.Combine(cacheDir, MailFolder), From = DemoContent.MailFrom },
        };
        return new EmbeddedDemo(CatalogueServer.StartAsync(options).GetAwaiter().GetResult());
    }

    /// <summary>
    /// Generates into a fresh folder and moves it into place, so an interrupted run leaves no half demo;
    /// a lock file keeps two programs started together from generating over each other.
    /// </summary>
    private static void EnsureContent(string dir)
    {
        using var exclusive = LockFile($"{dir}.lock");
        if (File.Exists(Path.Combine(dir, Marker))) return;
        var fresh = $"{dir}.{Guid.NewGuid():N}.tmp";
        // Signed-in mode: the demo users of the server's README sign in; open mode needs a server of its own.
        DemoContent.Write(fresh, openMode: false);
        File.WriteAllText(Path.Combine(fresh, Marker), "");
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.Move(fresh, dir);
    }

    private static FileStream LockFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        for (var waited = TimeSpan.Zero; ; waited += TimeSpan.FromMilliseconds(100))
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (waited < TimeSpan.FromMinutes(1)) { Thread.Sleep(100); }
        }
    }

    public void Dispose() => server.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
