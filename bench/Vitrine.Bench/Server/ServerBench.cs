using System.Globalization;
using Microsoft.Data.Sqlite;
using Vitrine.Bench.Common;

namespace Vitrine.Bench.Server;

/// <summary>
/// Usage events recorded a second by the catalogue server program (its own process, default settings), against nginx serving a
/// static file on the same machine in the same run, the load from wrk in a third process (32
/// connections). Goal: at least 0.35 of nginx's rate, and every answered event kept in the database.
/// The two are loaded in turn, a few rounds, and the ratio is the median of the rounds' ratios, so that
/// a machine whose load changes during the run slows both alike. nginx (Debian's nginx-light) and wrk
/// are installed when missing.
/// </summary>
public static class ServerBench
{
    private const int Connections = 32;
    private const int Rounds = 5;

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2;
        Tools.Ensure("nginx", "nginx-light");
        Tools.Ensure("wrk", "wrk");
        var folder = Directory.CreateTempSubdirectory("vitrine-bench-server-").FullName;
        try
        {
            var db = Path.Combine(folder, "records.db");
            var content = Directory.CreateDirectory(Path.Combine(folder, "content")).FullName;
            Directory.CreateDirectory(Path.Combine(content, "files"));
            List<double> nginx = [], events = [], ratios = [];
            long answered = 0, failures = 0;
            using (var web = Nginx(folder, out var nginxUrl))
            using (var server = ServerProcess.StartAsync("--content", content, "--db", db).GetAwaiter().GetResult())
            {
                var baseUrl = server.Address.ToString();
                var eventsUrl = baseUrl + "php/addStatApp.php?mail=client@bench.example&type=ouverture";
                Load(nginxUrl, 1);
                Load(baseUrl + "php/addStatApp.php?mail=chauffe@bench.example&type=echauffement", 1);
                Goal.Note("serveur du catalogue, GET / (même processus)", $"{Load(baseUrl, seconds).PerSecond:N0} req/s");
                for (var round = 0; round < Rounds; round++)
                {
                    nginx.Add(Load(nginxUrl, seconds).PerSecond);
                    var run = Load(eventsUrl, seconds);
                    events.Add(run.PerSecond);
                    ratios.Add(run.PerSecond / nginx[^1]);
                    answered += run.Successes;
                    failures += run.Failures;
                }
            }
            long rows = Rows(db);
            var ratio = Measure.Median(ratios);
            Goal.Note("nginx, fichier statique", $"{Measure.Median(nginx):N0} req/s (médiane de {Rounds} tours de {seconds} s)");
            bool rate = Goal.Report("événements d'usage enregistrés",
                $"{Measure.Median(events):N0} par seconde, x{ratio:F2} de nginx (tours : {string.Join(" ", ratios.Select(r => r.ToString("F2", CultureInfo.InvariantCulture)))})",
                "au moins x0,35 de nginx", ratio >= 0.35);
            bool kept = Goal.Report("événements gardés", $"{rows:N0} lignes pour {answered:N0} réponses, {failures} en erreur",
                "aucun perdu", rows >= answered && failures == 0);
            return rate && kept ? 0 : 1;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static Wrk.Result Load(string url, int seconds) =>
        Wrk.RunAsync(new Uri(url), Connections, TimeSpan.FromSeconds(seconds)).GetAwaiter().GetResult();

    private static ChildProcess Nginx(string folder, out string url)
    {
        var www = Directory.CreateDirectory(Path.Combine(folder, "www")).FullName;
        File.WriteAllText(Path.Combine(www, "index.html"), "ok");
        var process = Server.Nginx.Start(folder, www, "index.html", out var baseUrl);
        url = baseUrl + "index.html";
        return process;
    }

    private static long Rows(string db)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM usage_events WHERE type = 'ouverture'";
        return (long)command.ExecuteScalar()!;
    }
}
