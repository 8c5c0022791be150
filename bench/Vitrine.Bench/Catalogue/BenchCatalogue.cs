using System.Globalization;
using System.Text;
using Vitrine.App;
using Vitrine.Desktop;
using Vitrine.Desktop.Cli;

namespace Vitrine.Bench.Catalogue;

/// <summary>The real main scene, headless, with a data directory the benchmark fills; no start-up runs.</summary>
internal sealed class BenchCatalogue : IDisposable
{
    private readonly string folder;

    /// <param name="server">A catalogue server to ask for missing thumbnails; none: a closed port, every request refused at once.</param>
    /// <param name="pictures">The folder that keeps fetched pictures between runs; none: one of this catalogue's own.</param>
    public BenchCatalogue(Uri? server = null, string? pictures = null)
    {
        folder = Directory.CreateTempSubdirectory("vitrine-bench-catalogue-").FullName;
        Host = AppHost.Create(new Options
        {
            Headless = true,
            DataDir = Path.Combine(folder, "data"),
            Server = server?.ToString().TrimEnd('/') ?? "http://127.0.0.1:9",
            SettingArgs = [$"--Network:Reachable={server is not null}", "--Log:Path=" + Path.Combine(folder, "debug.log"),
                "--PictureCache:Folder=" + (pictures ?? Path.Combine(folder, "pictures"))],
        }, new Dictionary<string, string?>());
        Catalogue.val!.validate = true;
    }

    public AppHost Host { get; }
    public Platform.Nodes.Stage Stage => Host.Stage;
    /// <summary>
    /// Looked up again at each access; it throws when the scene has no node named MainUI.
    /// </summary>
    public XmlDataConstructMono Catalogue => Stage.AllNamed("MainUI")[0].Get<XmlDataConstructMono>()!;

    /// <summary>A catalogue of <paramref name="tops"/> x <paramref name="seconds"/> x <paramref name="thirds"/>
    /// categories with <paramref name="itemsPerCategory"/> items in each.</summary>
    public static string Document(int tops, int seconds, int thirds, int itemsPerCategory)
    {
        var text = new StringBuilder("<xml>\n  <meta>\n");
        int id = 0;
        void Items(string indent)
        {
            for (int i = 0; i < itemsPerCategory; i++, id++)
                text.Append(indent).Append(CultureInfo.InvariantCulture, $"<data type=\"pdf\" date=\"mars 2024\" url=\"doc{id}.pdf\" stb=\"vignette{id % 60}.jpg\" id=\"{id}\" name=\"document {id}\">Document n°{id} &amp; annexe</data>\n");
        }
        for (int t = 0; t < tops; t++)
        {
            text.Append(CultureInfo.InvariantCulture, $"    <cat name=\"Gamme {t}\" auth=\"\">\n");
            Items("      ");
            for (int s = 0; s < seconds; s++)
            {
                text.Append(CultureInfo.InvariantCulture, $"      <cat_sub name=\"Famille {t}.{s}\">\n");
                Items("        ");
                for (int l = 0; l < thirds; l++)
                {
                    text.Append(CultureInfo.InvariantCulture, $"        <cat_sub name=\"Modèle {t}.{s}.{l}\">\n");
                    Items("          ");
                    text.Append("        </cat_sub>\n");
                }
                text.Append("      </cat_sub>\n");
            }
            text.Append("    </cat>\n");
        }
        return text.Append("  </meta>\n</xml>\n").ToString();
    }

    /// <summary>
    /// Written as UTF-8 without a byte order mark.
    /// </summary>
    public void Store(string name, string text) => File.WriteAllText(Stage.Data.PathOf(name), text, new UTF8Encoding(false));

    public void Dispose()
    {
        Host.Dispose();
        // A folder that cannot be removed for an I/O reason is left behind rather than failing the
        // benchmark.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
