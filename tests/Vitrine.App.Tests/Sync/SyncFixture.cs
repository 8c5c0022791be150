using Vitrine.App.Tests.Harness;

namespace Vitrine.App.Tests.Sync;

/// <summary>Launches in signed-in mode with the documents already stored, so the start goes straight to the file walk.</summary>
public static class SyncFixture
{
    /// <summary>Start mode "2": file walk, then sign-in panel or the builders.</summary>
    public static ServerContent SignedInContent(string dataVersion = "v1") => ServerContent.Standard(dataVersion, startMode: "2");

    /// <summary>The server's four documents as the start-up stores them, with or without a signed-in user.</summary>
    public static Dictionary<string, string> StoredDocuments(ServerContent content, bool signedIn)
    {
        var stored = new[] { "ver.xml", "data.xml", "dataACC.xml", "dataUSR.xml" }
            .ToDictionary(name => "/" + name, name => System.IO.File.ReadAllText(Path.Combine(content.Dir, name)) + "\n");
        if (signedIn) stored["/dataUserSet.xml"] = Docs.SignedInUser;
        return stored;
    }

    /// <summary>
    /// Launches with the synchroniser pointed at <paramref name="files"/> (set before the first frame) and
    /// the track <paramref name="trackWidth"/> wide; the start-up has not run yet.
    /// </summary>
    public static AppRun Launch(ServerContent content, FileServer files, LaunchOptions options, float trackWidth = 300)
    {
        var run = AppRun.Launch(content, options);
        var sync = Synchroniser(run);
        sync.UrlConfig = files.ListUrl;
        sync.UrlData = files.FilesUrl;
        run.Node("SyncTrack").Width = trackWidth;
        return run;
    }

    public static DowloadTester Synchroniser(AppRun run) => run.Script<DowloadTester>("Reessayer");

    public static string Percent(AppRun run) => run.Node("SyncPercent").Get<Platform.Parts.TextLabel>()!.Text;

    public static string Counter(AppRun run) => run.Node("SyncCounter").Get<Platform.Parts.TextLabel>()!.Text;

    public static float FillWidth(AppRun run) => run.Node("SyncFill").Width;

    public static byte[] Bytes(int length, byte fill = (byte)'x') => Enumerable.Repeat(fill, length).ToArray();
}
