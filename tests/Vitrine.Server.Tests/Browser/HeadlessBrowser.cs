/*
 * Starts a Chromium process on a profile folder of its own and exchanges DevTools JSON with its
 * page over one WebSocket. StartAsync launches it, reads the port from standard error and
 * connects; navigation, script, waiting and screenshots then all go through CallAsync, which sends
 * a numbered command and reads until the answer with that number. The socket and the counter are
 * shared without a lock, so each call must be awaited before the next. DisposeAsync ends the
 * process first and deletes the profile after.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Vitrine.Server.Tests;

/// <summary>
/// Debian's Chromium, headless, driven through its DevTools protocol over a WebSocket: navigate, run a
/// line of script in the page, take a screenshot. Enough for a test to use a page as a person would.
/// </summary>
internal sealed partial class HeadlessBrowser : IAsyncDisposable
{
    private readonly Process process;
    private readonly string profile;
    private readonly ClientWebSocket socket = new();
    /// <summary>
    /// Number of the last command sent. CallAsync raises it before use, so the first command is 1
    /// and no two share a number.
    /// </summary>
    private int nextId;

    private HeadlessBrowser(Process process, string profile)
    {
        this.process = process;
        this.profile = profile;
    }

    /// <summary>The browser's path, or null when none is installed.</summary>
    public static string? Executable =>
        new[] { Environment.GetEnvironmentVariable("VITRINE_TEST_CHROMIUM"), "/usr/bin/chromium", "/usr/bin/chromium-browser" }
            .FirstOrDefault(path => path is { Length: > 0 } && File.Exists(path));

    public static async Task<HeadlessBrowser> StartAsync(int width, int height)
    {
        // A new folder for each start, so that browsers running side by side share neither state
        // nor a profile lock.
        var profile = Directory.CreateTempSubdirectory("vitrine-chromium-").FullName;
        // Port 0 lets the system pick a free port, which is why the real one has to be read back
        // from the browser's output.
        var arguments = new List<string>
        {
            "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", $"--user-data-dir={profile}", "--remote-debugging-port=0",
            $"--window-size={width},{height}", "about:blank",
        };
        // Chromium refuses to start as root with its sandbox; users' machines never run it so.
        if (Environment.UserName == "root") arguments.Insert(0, "--no-sandbox");
        var process = Process.Start(new ProcessStartInfo(Executable ?? "chromium", arguments)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        var browser = new HeadlessBrowser(process, profile);
        try
        {
            await browser.ConnectAsync(await DevToolsPortAsync(process));
            return browser;
        }
        catch
        {
            // The process and the folder already exist here and the caller gets no object to
            // dispose, so a failed connection cleans up before it rethrows.
            await browser.DisposeAsync();
            throw;
        }
    }

    /// <summary>Opens the address and waits for the page shown; true when the answer was taken as a download instead.</summary>
    public async Task<bool> NavigateAsync(string url)
    {
        var navigation = await CallAsync("Page.navigate", new JsonObject { ["url"] = url });
        // The command answers before loading is over, hence the wait. A download leaves the
        // current page in place.
        await WaitForAsync("document.readyState === 'complete'");
        return navigation["isDownload"]?.GetValue<bool>() == true;
    }

    /// <summary>Evaluates a JavaScript expression in the page and returns its value as JSON.</summary>
    public async Task<JsonNode?> EvaluateAsync(string expression)
    {
        // returnByValue asks for the value itself rather than a handle to an object in the page.
        // An expression that yields undefined has no value member and gives null.
        var result = await CallAsync("Runtime.evaluate", new JsonObject { ["expression"] = expression, ["returnByValue"] = true });
        return result["result"]?["value"];
    }

    public async Task WaitForAsync(string condition, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        // The double negation makes a JSON boolean of whatever the condition yields: a found
        // element gives true, where GetValue would fail on an object. The deadline is checked only
        // after a false answer, so the condition is tried at least once, even with zero seconds.
        while ((await EvaluateAsync($"!!({condition})"))?.GetValue<bool>() != true)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("La page n'a jamais vérifié : " + condition);
            await Task.Delay(50);
        }
    }

    public async Task<byte[]> ScreenshotAsync()
    {
        var result = await CallAsync("Page.captureScreenshot", new JsonObject { ["format"] = "png", ["captureBeyondViewport"] = true });
        return Convert.FromBase64String(result["data"]!.GetValue<string>());
    }

    /// <summary>
    /// Also runs from StartAsync's catch, so it must work when the socket never connected.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        socket.Dispose();
        // Chromium runs helper processes, so the whole tree is ended; waiting for the exit comes
        // before the delete because a live browser still writes to its profile.
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        process.Dispose();
        try
        {
            Directory.Delete(profile, recursive: true);
        }
        catch (IOException)
        {
            // the browser's last writes may still be landing; the folder is a temporary one
        }
    }

    /// <summary>
    /// Reads standard error up to the line that announces the port: an address ending in ":41235/"
    /// gives 41235. The 20 seconds cover the whole search, and the end of the stream without that
    /// line throws.
    /// </summary>
    private static async Task<int> DevToolsPortAsync(Process process)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (await process.StandardError.ReadLineAsync(timeout.Token) is { } line)
            if (DevToolsLine().Match(line) is { Success: true } match) return int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        throw new InvalidOperationException("Chromium s'est arrêté sans ouvrir son port de débogage.");
    }

    private async Task ConnectAsync(int port)
    {
        using var http = new HttpClient();
        var targets = JsonNode.Parse(await http.GetStringAsync($"http://127.0.0.1:{port}/json/list"))!.AsArray();
        // The list can hold targets other than pages. Connecting to the page's own address means
        // that commands need no session id.
        var page = targets.First(target => target!["type"]!.GetValue<string>() == "page")!;
        await socket.ConnectAsync(new Uri(page["webSocketDebuggerUrl"]!.GetValue<string>()), CancellationToken.None);
        await CallAsync("Page.enable", new JsonObject());
        // A download is refused rather than written to the user's own folder.
        await CallAsync("Browser.setDownloadBehavior", new JsonObject { ["behavior"] = "deny" });
    }

    private async Task<JsonNode> CallAsync(string method, JsonObject parameters)
    {
        var id = ++nextId;
        var message = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters };
        await socket.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None);
        while (true)
        {
            // Events come on the same socket and have no id; null differs from the number awaited,
            // so they are read and dropped here.
            var answer = JsonNode.Parse(await ReceiveAsync())!;
            if (answer["id"]?.GetValue<int>() != id) continue; // an event
            if (answer["error"] is { } error) throw new InvalidOperationException($"{method} : {error.ToJsonString()}");
            return answer["result"]!;
        }
    }

    /// <summary>
    /// Joins the pieces of one message and decodes them only at the end, since a UTF-8 character
    /// can be split between two pieces. The 30 seconds start anew for each message, so a CallAsync
    /// that keeps receiving events can last longer.
    /// </summary>
    private async Task<string> ReceiveAsync()
    {
        using var text = new MemoryStream();
        var buffer = new byte[64 * 1024];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        WebSocketReceiveResult part;
        do
        {
            part = await socket.ReceiveAsync(buffer, timeout.Token);
            text.Write(buffer, 0, part.Count);
        } while (!part.EndOfMessage);
        return Encoding.UTF8.GetString(text.ToArray());
    }

    [GeneratedRegex(@"DevTools listening on ws://[^:]+:(\d+)/")]
    private static partial Regex DevToolsLine();
}
