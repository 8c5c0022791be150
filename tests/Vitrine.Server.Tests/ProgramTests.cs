/*
 * Covers the way from command-line arguments to server options and process exit codes, inside the
 * test process. The option tests chain `Parse`, `Load` and `ToOptions` without starting anything,
 * while the others call `ServerProgram.RunAsync` and check the number it returns. The codes seen
 * here tell failures apart: 2 for arguments or settings, 3 for the database and 4 for an address
 * in use. Cases that need a valid start up to the point of failure create the content folder
 * first.
 */
using System.Xml.Linq;
using Vitrine.Server.Options;

namespace Vitrine.Server.Tests;

public sealed class ProgramTests
{
    [Fact]
    public void Command_line_options_and_settings_become_server_options()
    {
        // Short options and --Section:Key=Value settings are mixed on purpose: both forms must end
        // in the same options object.
        var options = ServerSettings.ToOptions(ServerSettings.Load(ServerCommandLine.Parse(
            ["--content", "/srv/contenu", "--db", "/srv/vitrine.db", "--urls", "http://127.0.0.1:9480", "--auto-version",
             "--Admin:Token=secret", "--Sqlite:EventsWaitForDisk=true", "--KnownProxies=10.0.0.5;10.1.0.0/16"])));

        Assert.Equal("/srv/contenu", options.ContentDir);
        Assert.Equal("/srv/vitrine.db", options.DbPath);
        Assert.Equal("http://127.0.0.1:9480", options.Urls);
        Assert.True(options.AutoVersion);
        Assert.Equal("secret", options.AdminToken);
        Assert.True(options.EventsWaitForDisk);
        Assert.Equal("10.0.0.5;10.1.0.0/16", options.KnownProxies);
    }

    /// <summary>
    /// In order: no content folder, no target folder for init-demo, two target folders, and an
    /// option it does not know.
    /// </summary>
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
    public async Task A_known_proxy_that_is_neither_an_address_nor_a_network_exits_with_2()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.Combine("content"));

        // The first entry of the list is valid, so the refusal shows that each entry is checked
        // and that one bad entry is enough to stop the start.
        var exitCode = await ServerProgram.RunAsync(
            ["--content", folder.Combine("content"), "--db", folder.Combine("r.db"), "--KnownProxies=10.0.0.5;proxy.interne"]);

        Assert.Equal(2, exitCode);
        Assert.False(File.Exists(folder.Combine("r.db")));
    }

    [Fact]
    public async Task Init_demo_with_open_mode_writes_start_mode_1()
    {
        using var folder = new TempFolder();

        var exitCode = await ServerProgram.RunAsync(["init-demo", folder.Combine("demo"), "--open-mode"]);

        Assert.Equal(0, exitCode);
        // The file holds several ver_data elements; the start mode is read from the last in
        // document order.
        var values = XElement.Load(folder.Combine("demo", "ver.xml")).Descendants("ver_data").Select(v => v.Value);
        Assert.Equal("1", values.Last());
    }

    /// <summary>
    /// The first string is well formed but names a port where no PostgreSQL is expected, with a
    /// 3-second limit on the wait. The second has a misspelt keyword, which Npgsql rejects before
    /// any connection is made. Both must end as the same kind of failure.
    /// </summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Port=1;Username=x;Timeout=3")]
    [InlineData("Hots=127.0.0.1")]
    public async Task A_postgres_database_that_cannot_be_used_at_start_exits_with_3(string connectionString)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.Combine("content"));

        // The same failure is seen from both levels: `CatalogueServer` throws an exception with a
        // readable message, and `ServerProgram` turns it into exit code 3.
        var failure = await Assert.ThrowsAsync<Storage.StoreUnavailableException>(() => CatalogueServer.StartAsync(
            new ServerOptions(folder.Combine("content"), "") { PostgresConnectionString = connectionString }));
        var exitCode = await ServerProgram.RunAsync(["--content", folder.Combine("content"), "--postgres", connectionString]);

        Assert.Matches("PostgreSQL|Base de données", failure.Message);
        Assert.Equal(3, exitCode);
    }

    [Fact]
    public async Task An_address_already_in_use_exits_with_4_and_says_so()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.Combine("content"));
        // Held open until the end of the test, so that the port is still taken when the server
        // tries to bind it.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        var errors = new StringWriter();
        var standardError = Console.Error;
        // `Console.Error` belongs to the whole process, so it is put back in the `finally` even if
        // the run throws; otherwise later tests would write into this buffer.
        Console.SetError(errors);
        int exitCode;
        try
        {
            exitCode = await ServerProgram.RunAsync(
                ["--content", folder.Combine("content"), "--db", folder.Combine("r.db"), "--urls", $"http://127.0.0.1:{port}"]);
        }
        finally
        {
            Console.SetError(standardError);
        }

        Assert.Equal(4, exitCode);
        Assert.Contains("Adresse d'écoute déjà utilisée", errors.ToString());
    }

    [Fact]
    public void A_postgres_setting_stands_in_for_the_sqlite_file()
    {
        var options = ServerSettings.ToOptions(ServerSettings.Load(ServerCommandLine.Parse(["--content", "/srv/contenu", "--postgres", "Host=db;Database=vitrine"])));

        Assert.Equal("Host=db;Database=vitrine", options.PostgresConnectionString);
        Assert.Equal("", options.DbPath);
    }
}
