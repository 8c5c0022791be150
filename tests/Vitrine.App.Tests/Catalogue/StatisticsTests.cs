/*
 * Sends a usage event from the running app and reads it back from the server's table.
 */
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Catalogue;

public sealed class StatisticsTests
{
    /// <summary>
    /// Sent raw, &amp; = # and ? could cut a value short, and + could come back as a space.
    /// </summary>
    [Theory]
    [InlineData("jean+devis@exemple.fr", "Vidéo & démo")]
    [InlineData("", "Fiche n°2 = tarif&type=faux")]
    [InlineData("a b@c.fr", "100 % ça marche ?#")]
    public void Values_travel_percent_encoded_and_the_server_records_them_as_sent(string mail, string type)
    {
        using var content = Content();
        using var run = OpenMode(content);

        run.Script<Stat>("MainUI").statSend(mail, type);
        run.Settle();

        Assert.Equal([(mail, type)], RecordedEvents.Of(run));
    }
}
