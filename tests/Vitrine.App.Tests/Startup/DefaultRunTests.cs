/*
 * Exercises the embedded demo server, first in this process through EmbeddedDemo.Start and then
 * through the real desktop program run headless. The tests pass a temporary folder as the cache,
 * where the content lands in a "demo" subfolder that later starts reuse. Whether content was
 * reused or generated again is read from a planted file and from the .demo-* marker beside it.
 * Disposing a demo ends its server, and Dispose of the class removes the folder after the test.
 */
using System.Diagnostics;
using System.Xml.Linq;
using Vitrine.Desktop;

namespace Vitrine.App.Tests.Startup;

/// <summary>A run given no server: the embedded demo server (signed-in mode), its content generated once into the cache folder.</summary>
public sealed class DefaultRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vitrine-demo-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string DemoDir => Path.Combine(folder, "demo");

    [Fact]
    public async Task The_demo_content_is_generated_once_per_build_and_served_until_the_run_ends()
    {
        using var http = new HttpClient();
        string address;
        using (var demo = EmbeddedDemo.Start(folder))
        {
            address = demo.Address;
            // Paths such as "/xml/ver.xml" are appended directly to the address, so a trailing
            // slash would double the separator.
            Assert.False(address.EndsWith('/'));
            var version = XDocument.Parse(await http.GetStringAsync(address + "/xml/ver.xml"));
            Assert.Equal("2", version.Descendants("ver_data").Last().Value);
        }
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetStringAsync(address + "/"));

        // The planted file is no part of the generated content: it survives a start that reuses
        // the folder and disappears when the content is generated again.
        var planted = Path.Combine(DemoDir, "planted.txt");
        File.WriteAllText(planted, "");
        using (EmbeddedDemo.Start(folder)) Assert.True(File.Exists(planted));

        // Removing the marker makes the next start regenerate the folder. Single also fails if
        // there is not exactly one marker to remove.
        File.Delete(Directory.GetFiles(DemoDir, ".demo-*").Single());
        using (EmbeddedDemo.Start(folder)) Assert.False(File.Exists(planted));
        Assert.Single(Directory.GetFiles(DemoDir, ".demo-*"));
    }

    [Fact]
    public async Task Two_programs_started_together_generate_the_demo_once_and_both_serve_it()
    {
        // Both starts get the same folder and run on separate tasks, so they can compete to
        // generate it.
        var starts = Enumerable.Range(0, 2).Select(_ => Task.Run(() => EmbeddedDemo.Start(folder))).ToArray();
        var demos = await Task.WhenAll(starts);
        using var http = new HttpClient();
        foreach (var demo in demos)
        {
            Assert.Contains("<ver_data>", await http.GetStringAsync(demo.Address + "/xml/ver.xml"));
            demo.Dispose();
        }
        Assert.Empty(Directory.GetDirectories(folder, "demo.*.tmp"));
    }

    [Fact]
    public async Task The_program_without_a_server_starts_on_the_demo_where_the_demo_user_signs_in()
    {
        var script = Path.Combine(folder, "s.txt");
        File.WriteAllText(script, "wait\nexpect-shown LoginPanel\ntype LoginMail demo@vitrine.local\ntype LoginPassword demo\nclick Connexion\nwait\ntree MenuColumn\n");
        // Both XDG folders point into the temporary one, which keeps the run off the user's own
        // cache and data and puts the stored files under "vitrine", where they are checked below.
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Vitrine.Desktop.dll"), "--headless", "--script", script },
            Environment = { ["XDG_CACHE_HOME"] = folder, ["XDG_DATA_HOME"] = folder },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Reading of standard output starts before standard error is awaited. Read one after the
        // other, a full output pipe could block the program while the test waited for its errors
        // to end.
        var reading = process.StandardOutput.ReadToEndAsync();
        var errors = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        var output = await reading;

        Assert.True(process.ExitCode == 0, errors);
        Assert.StartsWith("MenuColumn #leftUI\n  MenuHeader", output);
        Assert.Contains(" #BT_Menu", output);
        Assert.True(File.Exists(Path.Combine(folder, "vitrine", "data.xml")));
        Assert.True(File.Exists(Path.Combine(folder, "vitrine", "dataUserSet.xml")));
    }
}
