/*
 * Exercises the basket and the share form of a signed-in run, from adding an item to the row the
 * server records. Tests of the basket alone call AddShare and RemoveShare on its script; the
 * others click tiles, lines and Envoyer as a user would. Outcomes are read where they land: the
 * basket's own list, the nodes on screen, the requests seen by the gate, the log and the server's
 * database. Refusal cases check two things together, that no request left and that the basket kept
 * its content.
 */
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using static Vitrine.App.Tests.Share.ShareFixture;

namespace Vitrine.App.Tests.Share;

public sealed class ShareTests
{
    [Fact]
    public void The_basket_keeps_duplicates_in_order_and_removing_a_key_takes_every_copy()
    {
        using var content = Content();
        using var run = SignedIn(content);
        var basket = Basket(run);

        // The basket goes 12, 7, 12: the repeated key is neither merged nor moved, and the
        // indicator counts 3 entries, not 2 documents.
        basket.AddShare(Key("12", "A"));
        basket.AddShare(Key("7", "B"));
        basket.AddShare(Key("12", "A"));
        Assert.Equal("3", run.Run("text PanierCount").Trim());
        Assert.Equal("<xml>" + Key("12", "A") + Key("7", "B") + Key("12", "A") + "</xml>", basket.dataSTR);

        // Removing a key that is not in the basket changes nothing and raises no error.
        basket.RemoveShare(Key("99", "absent"));
        Assert.Equal("<xml>" + Key("12", "A") + Key("7", "B") + Key("12", "A") + "</xml>", basket.dataSTR);
        // One call takes out both copies of 12, leaving 7 alone; share holds the bare keys, while
        // dataSTR is their concatenation inside an xml element.
        basket.RemoveShare(Key("12", "A"));
        Assert.Equal(["" + Key("7", "B")], basket.share);
        basket.RemoveShare(Key("7", "B"));
        Assert.Equal("<xml></xml>", basket.dataSTR);
        Assert.Equal("0", run.Run("text PanierCount").Trim());
    }

    [Fact]
    public void At_zero_the_basket_view_says_how_to_fill_it_and_the_indicator_is_transparent()
    {
        using var content = Content();
        using var run = SignedIn(content);

        Assert.Equal("Le panier est vide : touchez « + Panier » sur un document.\n",
            run.Run("click Panier\nframes 1\nexpect-shown SharePanel\ntext ShareEmpty"));
        Assert.Empty(run.Node("ShareLines").Children);
        Assert.Equal(0, run.Node("PanierCount").Get<FadeGroup>()!.Alpha);

        Basket(run).AddShare(Key("12", "A"));
        // The indicator's alpha is read only after a frame has run since the add.
        run.Run("frames 1");
        Assert.Equal(1, run.Node("PanierCount").Get<FadeGroup>()!.Alpha);
    }

    [Fact]
    public void Retirer_takes_a_line_out_of_the_basket_and_its_tile_back_to_plus_panier_until_the_basket_is_empty()
    {
        using var content = Content();
        using var run = SignedIn(content);
        var tiles = AddThreeItems(run);
        run.Run("click Panier\nwait\nexpect-hidden ShareEmpty");
        var tarifs = tiles.Single(t => t.Name == "Tarifs").Get<ConfigData>()!;
        // A local function, so each call reads the lines again from the node tree and sees the
        // effect of the latest removal.
        string[] Lines() => [.. run.Node("ShareLines").Children.Select(l => l.Get<ConfigData>()!.ParOBJ[0].Get<TextLabel>()!.Text)];

        Remove(run, "Tarifs");

        Assert.Equal(["Fiche C", "Schéma sol"], Lines());
        Assert.Equal("2", run.Run("text PanierCount").Trim());
        // likeBT[2] is the control shown while the document can be added and likeBT[3] the one
        // shown while it is in the basket, so (true, false) means the tile is back to "+ Panier".
        Assert.Equal((true, false), (tarifs.likeBT[2].ActiveSelf, tarifs.likeBT[3].ActiveSelf));
        Assert.Equal(2, Basket(run).share.Count);

        Remove(run, "Fiche C");
        Remove(run, "Schéma sol");

        Assert.Empty(Lines());
        Assert.Equal("0\n", run.Run("expect-shown SharePanel\nexpect-shown ShareEmpty\ntext PanierCount"));
        Assert.Equal("<xml></xml>", Basket(run).dataSTR);
    }

    /// <summary>« Fiche C » from « Chaudières », then « Tarifs » and « Schéma sol » from « Au sol », whose tiles stay listed.</summary>
    private static IReadOnlyList<Platform.Nodes.UiNode> AddThreeItems(AppRun run)
    {
        run.Run("click Chaudières\nwait");
        AddToBasket(run, Assert.Single(run.Node("ItemList").Children));
        run.Run("click \"Au sol\"\nwait");
        var tiles = run.Node("ItemList").Children;
        // The second tile goes in before the first, so the basket order differs from the list
        // order and a test can tell which of the two is kept.
        AddToBasket(run, tiles[1]);
        AddToBasket(run, tiles[0]);
        return tiles;
    }

    private static void Remove(AppRun run, string title)
    {
        // Single makes the helper fail when the title is missing from the basket or present twice,
        // so it suits baskets without duplicates.
        var line = run.Node("ShareLines").Children.Single(l => l.Get<ConfigData>()!.ParOBJ[0].Get<TextLabel>()!.Text == title);
        run.Stage.Click(line.Children.Single(c => c.Name == "Retirer"));
        run.Run("frames 1");
    }

    [Fact]
    public void A_share_of_three_items_is_recorded_with_its_identifiers_and_empties_the_basket_and_the_tiles()
    {
        using var content = Content();
        using var run = SignedIn(content);
        var tiles = AddThreeItems(run);

        var shown = run.Run("click Panier\nwait\nexpect-shown SharePanel\ntext ShareLines/Line/LineTitre");
        Assert.Equal(["Fiche C", "Tarifs", "Schéma sol"],
            run.Node("ShareLines").Children.Select(l => l.Get<ConfigData>()!.ParOBJ[0].Get<TextLabel>()!.Text));
        // The path names no particular line, and its text is that of the first one.
        Assert.Equal("Fiche C", shown.Trim());
        run.Run("type ShareClient \"Durand & fils\"\ntype ShareMail client@exemple.fr\ntype ShareTel \"06 12 = 34\"\nclick Envoyer\nwait");

        var share = Assert.Single(ServerDatabase.Shares(run));
        // The identifiers follow the order of adding, each with a comma after it, the last
        // included: Fiche C is 11, Tarifs 14, Schéma sol 13. The phone text with spaces and an
        // equals sign must arrive unchanged.
        Assert.Equal(["7", "", "Durand & fils", "client@exemple.fr", "06 12 = 34", "11,14,13,"], share[..6]);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", share[6]);
        Assert.Equal(["utilisation", "partage"], ServerDatabase.EventTypes(run));
        Assert.Equal("<xml></xml>", Basket(run).dataSTR);
        Assert.Equal("0\nPartage envoyé à client@exemple.fr\n", run.Run("expect-hidden SharePanel\ntext PanierCount\ntext ShareNotice"));
        // The tiles of "Au sol" are still listed at this point, so they must change back in place,
        // without the list being opened again.
        foreach (var tile in run.Node("ItemList").Children)
            Assert.Equal((true, false), (tile.Get<ConfigData>()!.likeBT[2].ActiveSelf, tile.Get<ConfigData>()!.likeBT[3].ActiveSelf));
        // The tile of Fiche C was not listed when the share was sent, so its category is opened
        // again to check the state it is shown with.
        run.Run("click Chaudières\nwait\nclick Chaudières\nwait");
        Assert.False(run.Node("ItemList").Children.Single().Get<ConfigData>()!.likeBT[3].ActiveSelf);
        // The log may name the recipient only in masked form, the first letter and the domain; the
        // next check makes sure that no line holds the full address.
        Assert.Contains("c***@exemple.fr", run.Stage.Log.Lines);
        Assert.DoesNotContain(run.Stage.Log.Lines, l => l.Contains("client@exemple.fr"));
    }

    [Fact]
    public void A_field_the_server_would_refuse_is_refused_on_the_screen_and_the_basket_is_kept()
    {
        using var content = Content();
        using var run = SignedIn(content);
        Basket(run).AddShare(Key("12", "A"));
        run.Run("click Panier\nwait\ntype ShareMail client@exemple.fr");
        // The limit counts bytes, not characters: 2049 times "é" is under 4096 characters but
        // takes two bytes each in UTF-8, so 4098, two too many. The mail typed above is valid,
        // which leaves the name as the only ground for refusal.
        run.Node("ShareClient").Get<InputBox>()!.SetText(new string('é', 2049));

        run.Run("click Envoyer\nwait");

        Assert.Equal("Le champ « Nom du client » est trop long (4098 octets, 4096 au plus) : raccourcissez-le.\n",
            run.Run("expect-shown SharePanel\ntext ShareError"));
        Assert.DoesNotContain("/sarvel/insertUser.php", run.Gate.Requests);
        Assert.Single(Basket(run).share);
    }

    /// <summary>
    /// Each case breaks one rule: no @, a domain without a dot, a dot ending the domain, a dot
    /// starting it, nothing before the @, a space, and a second @.
    /// </summary>
    [Theory]
    [InlineData("client")]
    [InlineData("client@exemple")]
    [InlineData("client@exemple.")]
    [InlineData("client@.fr")]
    [InlineData("@exemple.fr")]
    [InlineData("cli ent@exemple.fr")]
    [InlineData("client@exemple.fr@autre.fr")]
    public void A_mail_that_cannot_be_an_address_is_refused_on_the_form_and_nothing_is_sent(string mail)
    {
        using var content = Content();
        using var run = SignedIn(content);
        // With an item in the basket, the bad mail is the only thing that can stop the sending.
        Basket(run).AddShare(Key("12", "A"));
        run.Node("SharePanel").Show();
        run.Node("ShareMail").Get<InputBox>()!.SetText(mail);

        run.Run("click Envoyer\nwait");

        Assert.Equal(OnClickSendShare.BadMailText + "\n", run.Run("expect-shown ShareError\ntext ShareError"));
        Assert.DoesNotContain("/sarvel/insertUser.php", run.Gate.Requests);
        Assert.Single(Basket(run).share);
    }

    /// <summary>
    /// Each case lacks exactly one of the two things a share needs: the first has an item but no
    /// mail, the second a mail but no item.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("client@exemple.fr", false)]
    public void Without_a_mail_or_without_items_the_error_shows_and_nothing_is_sent(string mail, bool withItem)
    {
        using var content = Content();
        using var run = SignedIn(content);
        if (withItem) Basket(run).AddShare(Key("12", "A"));
        run.Node("SharePanel").Show();
        run.Node("ShareMail").Get<InputBox>()!.SetText(mail);

        run.Run("click Envoyer\nwait\nexpect-shown ShareError");

        Assert.DoesNotContain("/sarvel/insertUser.php", run.Gate.Requests);
        // The refused attempt neither empties the basket nor adds to it, and the server records no
        // share event.
        Assert.Equal(withItem ? 1 : 0, Basket(run).share.Count);
        Assert.DoesNotContain("partage", ServerDatabase.EventTypes(run));
    }
}
