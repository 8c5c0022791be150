using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Parts;
using Vitrine.App.Tests.Catalogue;
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Opening;

/// <summary>A one-category catalogue with an item of every kind of opening, and what the viewers were asked to show.</summary>
public static class OpeningFixture
{
    public const string Category = "Documents";

    /// <summary>Items by title: "type|url".</summary>
    public static readonly (string Title, string Type, string Url)[] Items =
    [
        ("Fiche locale", "pdf", "local.pdf"),
        ("Fiche en ligne", "pdf", "distant.pdf"),
        ("Fiche barre", "pdf", "/local.pdf"),
        ("Fiche vide", "pdf", ""),
        ("Fiche évasion", "pdf", "../secret.pdf"),
        ("Fiche absolue", "pdf", "/etc/hostname"),
        ("Fiche majuscules", "PDF", "local.pdf"),
        ("Film local", "video", "film.mp4"),
        ("Film en ligne", "video", "distant.mp4"),
        ("Film évasion", "video", "../film.mp4"),
        ("Photo locale", "image", "photo.png"),
        ("Photo en ligne", "image", "vue.png"),
        ("Photo cassée", "image", "casse.png"),
    ];

    public static string CatalogueOf(params (string Title, string Type, string Url)[] items) =>
        "<xml><meta><cat name=\"" + Category + "\" auth=\"\">" +
        string.Concat(items.Select((item, i) =>
            $"<data type=\"{item.Type}\" date=\"2024\" url=\"{item.Url}\" stb=\"\" id=\"{i + 1}\">{item.Title}</data>")) +
        "</cat></meta></xml>";

    /// <summary>Open mode, the category's tiles listed; "local.pdf", "film.mp4" and a 800x600 "photo.png" stored;
    /// the server holds a 1200x900 "vue.png", and "secret.pdf" / "film.mp4" sit beside the data directory.</summary>
    public static AppRun Listed(ServerContent content)
    {
        content.File("vue.png", Png(1200, 900)).File("distant.pdf", Utf8("%PDF-1.4"));
        var run = AppRun.Launch(content);
        File.WriteAllBytes(run.Data.PathOf("local.pdf"), Utf8("%PDF-1.4"));
        File.WriteAllBytes(run.Data.PathOf("film.mp4"), [0, 0, 0, 24]);
        File.WriteAllBytes(run.Data.PathOf("photo.png"), Png(800, 600));
        File.WriteAllBytes(run.Data.PathOf("casse.png"), Utf8("<html>pas une image</html>"));
        var beside = Path.GetDirectoryName(run.Data.Root)!;
        File.WriteAllBytes(Path.Combine(beside, "secret.pdf"), Utf8("%PDF-1.4"));
        File.WriteAllBytes(Path.Combine(beside, "film.mp4"), [0, 0, 0, 24]);
        run.Settle();
        run.Run($"click {Category}\nwait");
        return run;
    }

    public static ServerContent Content(string startMode = "1") => CatalogueFixture.Content(CatalogueOf(Items), startMode);

    /// <summary>The file server's base address for this run, as the settings give it.</summary>
    public static string ServerBase(AppRun run) => CatalogueFiles.ServerBase(run.Stage);

    public static string Opened(AppRun run, string node) =>
        run.Node(node).Components.OfType<IViewerPart>().First().Describe();
}
