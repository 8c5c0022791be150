using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Vitrine.Desktop;
using Vitrine.Desktop.Cli;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Runner;
using Vitrine.Server.Options;
using Vitrine.Server;

namespace Vitrine.App.Tests.Harness;

/// <summary>How a test launches the application.</summary>
public sealed class LaunchOptions
{
    /// <summary>Every answer of the server waits until the test releases it (<see cref="AppRun.Release"/>).</summary>
    public bool HoldAnswers { get; init; }

    /// <summary>The server cannot be reached: the probe fails and so does every request.</summary>
    public bool Offline { get; init; }

    /// <summary>Files of the data directory before the launch, by name ("/ver.xml"), stored as given.</summary>
    public Dictionary<string, string> DataFiles { get; init; } = new();

    /// <summary>
    /// The folder of an earlier run to start again in: its data directory and its server database are
    /// kept, and so is the folder at the end (the test owns it). Null: a new temporary folder.
    /// </summary>
    public string? Folder { get; init; }

    /// <summary>
    /// The server's port, 0 for any free one. A launch again on an earlier launch's port (<see cref="AppRun.Port"/>) asks
    /// the same addresses; offline, nothing listens on it.
    /// </summary>
    public int Port { get; init; }

    /// <summary>Settings on top of the defaults ("Console:Show", "Web:RequestTimeoutSeconds", ...).</summary>
    public Dictionary<string, string> Settings { get; init; } = new();

    /// <summary>How the test's server sends the shares' mails (by default it sends none).</summary>
    public MailOptions? Mail { get; init; }
}

/// <summary>
/// The application as the program runs it, headless: the real main scene through <see cref="AppHost"/>,
/// a temporary data directory, and the real catalogue server on 127.0.0.1 serving the test's content.
/// The stage runs on the test's thread, frame by frame.
/// </summary>
public sealed class AppRun : IDisposable
{
    private static readonly TimeSpan RequestWait = TimeSpan.FromSeconds(10);

    private readonly string folder;
    private readonly bool ownsFolder;
    private readonly RunningServer? server;
    private readonly AppHost host;
    private readonly Socket? deadPort;

    private AppRun(string folder, bool ownsFolder, RunningServer? server, AnswerGate gate, AppHost host, Socket? deadPort)
    {
        this.deadPort = deadPort;
        this.folder = folder;
        this.ownsFolder = ownsFolder;
        this.server = server;
        Gate = gate;
        this.host = host;
    }

    public AnswerGate Gate { get; }

    /// <summary>The port the server listens on.</summary>
    public int Port => server?.BaseAddress.Port ?? 0;
    public Stage Stage => host.Stage;
    public Platform.Storage.DataDir Data => Stage.Data;

    /// <summary>Starts the server and builds the stage; no frame has run yet, so the start-up has not begun.</summary>
    public static AppRun Launch(ServerContent content, LaunchOptions? options = null, Action<AnswerGate>? gateSetup = null)
    {
        options ??= new LaunchOptions();
        var folder = options.Folder ?? Directory.CreateTempSubdirectory("vitrine-app-").FullName;
        var gate = new AnswerGate();
        if (options.HoldAnswers) gate.HoldAll();
        gateSetup?.Invoke(gate);
        var server = options.Offline ? null : StartServer(content, folder, gate, options.Port, options.Mail ?? new MailOptions());
        Socket? deadPort = null;
        var dataDir = Path.Combine(folder, "data");
        Directory.CreateDirectory(dataDir);
        foreach (var (name, text) in options.DataFiles)
            File.WriteAllText(Path.Combine(dataDir, name.TrimStart('/')), text);
        var settings = new Dictionary<string, string>
        {
            ["Network:Reachable"] = options.Offline ? "false" : "true",
            ["Web:ProbeTimeoutSeconds"] = "5",
            ["Web:RequestTimeoutSeconds"] = "5",
            // Beside the data directory: a launch again in the same folder finds the pictures an earlier one kept.
            ["PictureCache:Folder"] = Path.Combine(folder, "pictures"),
        };
        foreach (var (key, value) in options.Settings) settings[key] = value;
        var launch = new Options
        {
            Headless = true,
            DataDir = dataDir,
            Server = server?.BaseAddress.ToString() ?? DeadAddress(deadPort = DeadPort(options.Port)),
            SettingArgs = settings.Select(s => $"--{s.Key}={s.Value}").ToList(),
        };
        return new AppRun(folder, options.Folder is null, server, gate, AppHost.Create(launch, new Dictionary<string, string?>()), deadPort);
    }

    private static RunningServer StartServer(ServerContent content, string folder, AnswerGate gate, int port, MailOptions mail) =>
        CatalogueServer.StartAsync(new ServerOptions(content.Dir, Path.Combine(folder, "server.db"))
        {
            Port = port,
            MinimumLogLevel = LogLevel.Warning,
            BeforeResponse = gate.BeforeResponse,
            Mail = mail,
        }).GetAwaiter().GetResult();

    /// <summary>
    /// A loopback port that nothing listens on (the given one, else any): connections are refused at once. The socket stays bound,
    /// without listening, as long as the run: a port merely found free could be taken meanwhile by another
    /// test's server, and the "offline" run would reach it.
    /// </summary>
    private static Socket DeadPort(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
        return socket;
    }

    private static string DeadAddress(Socket bound) => $"http://127.0.0.1:{((IPEndPoint)bound.LocalEndPoint!).Port}";

    /// <summary>The start-up console's whole text.</summary>
    public string Console => Script<XmlDataLoader_VER>("Loader").consol_Text.Text;

    /// <summary>The script of that type on the node of that name, shown or not.</summary>
    public T Script<T>(string node) where T : class =>
        Stage.AllNamed(node).Select(n => n.Get<T>()).FirstOrDefault(s => s is not null)
        ?? throw new InvalidOperationException($"pas de {typeof(T).Name} sur « {node} »");

    public UiNode Node(string name) =>
        (Stage.AllNamed(name) is [var first, ..] ? first : null) ?? throw new InvalidOperationException($"aucun nœud « {name} »");

    public string StoredText(string name) => Data.ReadAllText(name);

    public byte[] StoredBytes(string name) => Data.ReadAllBytes(name);

    public void Frame() => Stage.RunFrame(1f / 60f);

    /// <summary>
    /// Runs frames until nothing is left to do but held answers: no continuation queued, no task waiting
    /// for a frame, and every request in flight is one the gate holds. Then releasing an answer is the only
    /// thing that moves. (Requests waiting for their turn need no look: a turn comes only when a request
    /// in flight ends.)
    /// </summary>
    public void Settle(double seconds = 15)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            Frame();
            if (Stage.Tasks.IdleButInFlight && HeldOnly()) return;
            if (DateTime.UtcNow > end)
                throw new TimeoutException($"toujours occupé : {Stage.Tasks.InFlight} requêtes en cours, {Gate.HeldCount} retenues");
            Stage.Tasks.WaitForWork(TimeSpan.FromMilliseconds(20));
        }
    }

    // An answer the gate holds is still in flight for the client, so in flight never drops below held
    // while work remains; a held answer whose client gave up leaves held above in flight.
    private bool HeldOnly() => Stage.Tasks.InFlight <= Gate.HeldCount;

    /// <summary>Runs frames until nothing at all is left to do: no request in flight, held or not.</summary>
    public void RunUntilIdle(double seconds = 15)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        Frame();
        while (!Stage.IsIdle)
        {
            if (DateTime.UtcNow > end) throw new TimeoutException($"toujours occupé : {Stage.Tasks.InFlight} requêtes en cours " + string.Join("\n", Stage.Log.Lines.TakeLast(15)));
            Stage.Tasks.WaitForWork(TimeSpan.FromMilliseconds(20));
            Frame();
        }
    }

    /// <summary>Lets the oldest held answer to <paramref name="path"/> go, then settles.</summary>
    public void Release(string path)
    {
        Gate.Release(path, RequestWait);
        Settle();
    }

    /// <summary>Runs a scenario (scenario runner commands, one a line) and returns what it printed.</summary>
    public string Run(string script)
    {
        using var output = new MemoryStream();
        var errors = new StringWriter();
        using var runner = new ScenarioRunner(new HeadlessDriver(Stage), output, errors);
        var code = runner.Run(script.Split('\n'));
        var printed = Encoding.UTF8.GetString(output.ToArray());
        return code == 0 ? printed : throw new InvalidOperationException($"scénario en échec : {errors}\n{printed}");
    }

    public void Dispose()
    {
        Gate.ReleaseAll();
        host.Dispose();
        deadPort?.Dispose();
        server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (ownsFolder) DeleteFolder(folder);
    }

    public static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
