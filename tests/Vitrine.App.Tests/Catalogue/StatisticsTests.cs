/*
 * Checks that usage events reach the server intact and survive its failures. Stat sends them, the
 * Outbox keeps the unsent ones as files under run.Data, and the tests compare both with the rows
 * in the server's database.
 */
using Vitrine.App.Tests.Harness;
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Catalogue;

public sealed class StatisticsTests
{
    /// <summary>
    /// The signs are those that would break a query: a raw + reads as a space, and
    /// "tarif&amp;type=faux" would start a second type parameter.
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

    /// <summary>
    /// Five events the server cannot take (a 500) wait, the newest three within a bound of three; once it
    /// is back they go oldest first, each recorded at the moment it happened, and once, though one is sent
    /// again (its first answer lost).
    /// </summary>
    [Fact]
    public void Events_that_cannot_be_sent_wait_within_their_bound_and_go_oldest_first_once_each_with_their_moment()
    {
        using var content = Content();
        using var run = OpenMode(content);
        var stat = run.Script<Stat>("MainUI");
        stat.MaxWaitingEvents = 3;
        run.Gate.Fail("/php/addStatApp.php", times: 5);
        foreach (var type in new[] { "e1", "e2", "e3", "e4", "e5" })
        {
            stat.statSend("a@b.fr", type);
            run.Settle();
        }

        // Read before Flush, which empties the outbox. The fourth and fifth events each push out
        // the oldest, e1 then e2, hence two log lines of one dropped event.
        var waiting = run.Data.NamesStartingWith("outbox-");
        var kept = waiting.Select(name => OutboxItem.FromJson(run.StoredText(name))!).ToList();
        Assert.Equal(["e3", "e4", "e5"], kept.Select(item => item.Field("type")));
        Assert.Equal(2, run.Stage.Log.Lines.Count(line => line == "Outbox : 1 envoi(s) « event » les plus anciens abandonnés (3 au plus en attente)"));
        run.Run("expect-hidden OutboxStatus");

        var outbox = run.Script<App.Outbox>("MainUI");
        outbox.Flush();
        run.Settle();
        // Puts the already recorded e3 back in the outbox with its uid unchanged. The second Flush
        // must add no row, yet still remove the file.
        run.Data.WriteAllText("outbox-0000000000000000001-event.json", kept[0].ToJson());
        outbox.Flush();
        run.Settle();

        Assert.Equal(kept.Select(item => new[] { item.Field("type"), item.Field("quand"), item.Field("uid") }),
            ServerDatabase.Rows(run, "SELECT type, quand, uid FROM usage_events ORDER BY id"));
        Assert.Empty(run.Data.NamesStartingWith("outbox-"));
    }
}
