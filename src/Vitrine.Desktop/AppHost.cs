using Vitrine.App;
using Vitrine.Desktop.Cli;
using Vitrine.Desktop.Pdf;
using Vitrine.Platform.Nodes;
using Vitrine.Platform;
using Vitrine.Platform.Config;
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Scenes;
using Vitrine.Platform.Storage;

namespace Vitrine.Desktop;

/// <summary>Everything one run needs: settings, data directory, log, the stage with the scene loaded.</summary>
public sealed class AppHost : IDisposable
{
    private readonly EmbeddedDemo? demo;

    private AppHost(PlatformServices services, Stage stage, EmbeddedDemo? demo)
    {
        Services = services;
        Stage = stage;
        this.demo = demo;
    }

    public PlatformServices Services { get; }
    public Stage Stage { get; }

    /// <summary>Builds the stage and loads the scene; a scene error surfaces as <see cref="SceneException"/>.</summary>
    public static AppHost Create(Options options, IDictionary<string, string?> extraSettings)
    {
        var settingArgs = options.SettingArgs.ToList();
        if (options.Server is not null) settingArgs.Add($"--Server={options.Server.TrimEnd('/')}");
        var settings = AppSettings.Build(settingArgs.ToArray(), options.SettingsFile, extraSettings);
        var demo = settings["Server"] is { Length: > 0 } ? null : EmbeddedDemo.Start(DataLocations.CacheDir());
        if (demo is not null) settings.Configuration["Server"] = demo.Address;
        // A cache, not data: the data directory holds only what the synchronisation put there.
        settings.Configuration["PictureCache:Folder"] ??= Path.Combine(DataLocations.CacheDir(), "pictures");
        PlatformServices? services = null;
        try
        {
            services = StartServices(options, settings);
            var stage = new Stage(services)
            {
                ScreenWidth = (int)settings.GetNumber("Screen:Width", 1280),
                ScreenHeight = (int)settings.GetNumber("Screen:Height", 800),
            };
            var scene = options.Scene ?? Path.Combine(AppContext.BaseDirectory, "Scenes", "main.scene.xml");
            new SceneLoader(new SceneTypes(typeof(AppHost).Assembly, AppAssembly.Reference), settings).Load(scene, stage);
            return new AppHost(services, stage, demo);
        }
        catch
        {
            services?.Dispose();
            demo?.Dispose();
            throw;
        }
    }

    /// <summary>The data directory, its log and the platform's services; a setting that does not read stops here.</summary>
    private static PlatformServices StartServices(Options options, AppSettings settings)
    {
        var log = DebugLog.ToFile(LogPath(options, settings), (long)(settings.GetNumber("Log:MaxKiB", 1024) * 1024));
        var data = new DataDir(DataDirOf(options, settings));
        if (data.SweepTemporaryFiles() is > 0 and var swept) log.Write($"Fichiers temporaires d'un arrêt brutal supprimés : {swept}");
        try
        {
            return new PlatformServices(data, settings, log, new PdfiumText(() => PdfWorker.Shared));
        }
        catch
        {
            log.Dispose();
            throw;
        }
    }

    /// <summary>Where the debug log is written: the setting Log:Path, else beside the data directory.</summary>
    public static string LogPath(Options options, AppSettings settings) =>
        settings["Log:Path"] ?? DataLocations.DefaultLogPath(DataDirOf(options, settings));

    private static string DataDirOf(Options options, AppSettings settings) =>
        options.DataDir ?? settings["DataDir"] ?? DataLocations.DefaultDataDir();

    public void Dispose()
    {
        // The services go first, while the demo server is still running.
        Services.Dispose();
        demo?.Dispose();
    }
}
