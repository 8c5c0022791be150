using Vitrine.App.Tests.Catalogue;
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Nodes;

namespace Vitrine.App.Tests.Favourites;

/// <summary>
/// A catalogue where one item is listed in two categories with the same attributes, so that its two
/// category tiles carry the same key, and the launches and lookups the favourites and search tests share.
/// </summary>
public static class FavouritesFixture
{
    public const string Document =
        "<xml><meta>" +
        "<cat name=\"Chaudières\" auth=\"1\">" +
        "<data type=\"pdf\" date=\"2024\" url=\"a.pdf\" stb=\"a.png\" id=\"1\" name=\"Chaudière murale\">Alpha &amp; co</data>" +
        "<cat_sub name=\"Murales\">" +
        "<data type=\"video\" date=\"2023\" url=\"b.mp4\" stb=\"b.png\" id=\"2\" name=\"Pose murale\">Bêta</data>" +
        "</cat_sub>" +
        "</cat>" +
        "<cat name=\"Promotions\" auth=\"\">" +
        "<data type=\"pdf\" date=\"2024\" url=\"a.pdf\" stb=\"a.png\" id=\"1\" name=\"Chaudière murale\">Alpha &amp; co</data>" +
        "</cat>" +
        "</meta></xml>";

    /// <summary>The category tiles' key of "Alpha &amp; co": five attributes, no name.</summary>
    public const string AlphaKey = "<data type=\"pdf\" date=\"2024\" url=\"a.pdf\" stb=\"a.png\" id=\"1\">Alpha &amp; co</data>";
    public const string BetaKey = "<data type=\"video\" date=\"2023\" url=\"b.mp4\" stb=\"b.png\" id=\"2\">Bêta</data>";

    /// <summary>The search tiles' key of "Alpha &amp; co": the catalogue's own element.</summary>
    public const string AlphaSearchKey =
        "<data type=\"pdf\" date=\"2024\" url=\"a.pdf\" stb=\"a.png\" id=\"1\" name=\"Chaudière murale\">Alpha &amp; co</data>";

    public static ServerContent Content(string catalogue = Document, string startMode = "1") => CatalogueFixture.Content(catalogue, startMode);

    /// <summary>Open mode, with the given files of the data directory stored before the start.</summary>
    public static AppRun OpenMode(ServerContent content, Dictionary<string, string>? stored = null)
    {
        var run = AppRun.Launch(content, new LaunchOptions { DataFiles = stored ?? new() });
        run.Settle();
        return run;
    }

    /// <summary>The tiles of a list, in order.</summary>
    public static IReadOnlyList<UiNode> Tiles(AppRun run, string list) => run.Node(list).Children;

    public static ConfigData Data(UiNode tile) => tile.Get<ConfigData>()!;

    /// <summary>Which of the tile's four state controls are shown: add favourite, is favourite, add to basket, in basket.</summary>
    public static bool[] States(UiNode tile) => [.. Data(tile).likeBT.Select(control => control.ActiveSelf)];

    public static readonly bool[] Plain = [true, false, true, false];
    /// <summary>Liked by its toggle, or listed by the favourites view: the add control hidden.</summary>
    public static readonly bool[] Liked = [false, true, true, false];
    /// <summary>Listed by a category or the search as liked: the "is a favourite" control shown over the other.</summary>
    public static readonly bool[] ListedLiked = [true, true, true, false];

    public static string Count(AppRun run) => run.Run("text FavCount").TrimEnd('\n');
}
