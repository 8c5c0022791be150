using System.Xml.Linq;

namespace Vitrine.Server.Tests;

public sealed class ProgramTests
{
    [Fact]
    public void Command_line_options_and_settings_become_server_options()
    {
        var options = ServerSettings.ToOptions(ServerSettings.Load(
            ["--content", "/srv/contenu", "--db", "/srv/vitrine.db", "--urls", "http://127.0.0.1:9480", "--auto-version",
             "--Admin:Token=secret"]));

        Assert.Equal("/srv/contenu", options.ContentDir);
        Assert.Equal("/srv/vitrine.db", options.DbPath);
        Assert.Equal("http://127.0.0.1:9480", options.Urls);
        Assert.True(options.AutoVersion);
        Assert.Equal("secret", options.AdminToken);
    }

    [Theory]
    [InlineData("--db", "x.db")]
    [InlineData("init-demo")]
    [InlineData("init-demo", "a", "b")]
    [InlineData("init-demo", "a", "--inconnu")]
    public async Task Missing_or_unknown_arguments_exit_with_2(params string[] args)
    {
        Assert.Equal(2, await ServerProgram.RunAsync(args));
    }

    [Fact]
    public async Task Init_demo_with_open_mode_writes_start_mode_1()
    {
        using var folder = new TempFolder();

        var exitCode = await ServerProgram.RunAsync(["init-demo", folder.Combine("demo"), "--open-mode"]);

        Assert.Equal(0, exitCode);
        var values = XElement.Load(folder.Combine("demo", "ver.xml")).Descendants("ver_data").Select(v => v.Value);
        Assert.Equal("1", values.Last());
    }
}
