using Vitrine.App.Tests.Catalogue;
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Nodes;
using Vitrine.Server.Options;

namespace Vitrine.App.Tests.Share;

/// <summary>A signed-in user (id 7) before the catalogue of <see cref="CatalogueFixture"/>, and the basket's helpers.</summary>
public static class ShareFixture
{
    public const string UserMail = "lea.martin@exemple.fr";

    public static ServerContent Content() => CatalogueFixture.Content(startMode: "2");

    public static AppRun SignedIn(ServerContent content, Dictionary<string, string>? settings = null, MailOptions? serverMail = null) =>
        CatalogueFixture.SignedIn(content, "1,3", UserMail, settings, serverMail);

    public static PHPShare Basket(AppRun run) => run.Script<PHPShare>("MainUI");

    /// <summary>A click on the tile's "+ Panier" control.</summary>
    public static void AddToBasket(AppRun run, UiNode tile) => run.Run($"click \"{tile.Name}/PanierToggle/1\"");

    public static string Key(string id, string title) =>
        $"<data type=\"pdf\" date=\"2024\" url=\"{id}.pdf\" stb=\"{id}.png\" id=\"{id}\">{title}</data>";
}
