/*
 * Checks the catalogue's rules without launching the app: how a data element becomes an item key,
 * which user groups may see a category, and how wide the left inset is. Item tests parse a small
 * XML text, pack its elements and compare the resulting keys character by character. Authorisation
 * tests give CategoryAuthorisation the user's groups and a log, then ask about one category
 * pattern at a time. A refusal caused by a bad or slow pattern must also leave a line in that log.
 */
using Vitrine.Platform.Diagnostics;
using Vitrine.Platform.Xml;

namespace Vitrine.App.Tests.Catalogue;

/// <summary>The rules the builder applies: item documents, the authorisation rule, the left inset.</summary>
public sealed class CatalogueRulesTests
{
    [Fact]
    public void A_category_item_is_keyed_by_five_attributes_in_order_and_the_title_as_text()
    {
        // The attributes are deliberately out of order, one is unknown, some are missing and the
        // first title holds nested markup.
        var source = XmlTree.Parse(
            "<cat><data name=\"n\" id=\"4\" stb=\"s.jpg\" url=\"u.pdf\" date=\"mai 2024\" type=\"pdf\" extra=\"x\">A &amp; <b>B</b></data>" +
            "<data type=\"video\" id=\"5\" name=\"\"></data>" +
            "<data type=\"a&quot;b&#9;c\" date=\"&lt;&gt;\" url=\"\" stb=\"\" id=\"6\">r&#13;n &lt;M8&gt; « é »</data></cat>");

        var items = PackedElements.Of([.. source.Root.ChildNodes.Cast<System.Xml.XmlElement>()]).Select(ItemRecord.InCategory).ToList();

        // The key keeps type, date, url, stb and id in that order and writes a missing one as
        // empty, as the second item shows. The name and extra attributes are dropped, nested tags
        // are flattened to their text, and tabs and carriage returns become character references.
        Assert.Equal([
            "<data type=\"pdf\" date=\"mai 2024\" url=\"u.pdf\" stb=\"s.jpg\" id=\"4\">A &amp; B</data>",
            "<data type=\"video\" date=\"\" url=\"\" stb=\"\" id=\"5\"></data>",
            "<data type=\"a&quot;b&#x9;c\" date=\"&lt;&gt;\" url=\"\" stb=\"\" id=\"6\">r&#xD;n &lt;M8&gt; « é »</data>"],
            items.Select(item => item.Key));
        Assert.Equal(["A & B", "", "r\rn <M8> « é »"], items.Select(item => item.Title));
        Assert.Equal(("pdf", "mai 2024", "u.pdf", "s.jpg"), (items[0].Type, items[0].Date, items[0].Url, items[0].Stb));
    }

    [Fact]
    public void An_item_key_reads_back_as_the_same_string_after_a_trip_through_a_file()
    {
        // XML parsers turn a raw newline in an attribute into a space and a raw carriage return in
        // text into a newline. The key must therefore write both as references to survive being
        // stored and read again.
        var element = XmlTree.Parse("<c><data type=\"pdf\" date=\"d&#10;e\" url=\"u\" stb=\"s\" id=\"1\">Vis &amp; écrous &lt;M8&gt;&#13;</data></c>").Root;
        var key = ItemRecord.InCategory(PackedElements.Of([(System.Xml.XmlElement)element.FirstChild!])[0]).Key;

        var reread = XmlTree.Parse("<xml>" + key + "</xml>\n").SelectOne("/xml/data[1]")!;

        Assert.Equal(key, reread.OuterMarkup);
        Assert.Equal(key, ItemRecord.Of(reread).Key);
        Assert.Equal("Vis & écrous <M8>\r", reread.InnerText);
    }

    /// <summary>
    /// The category's text is the pattern and the user's groups are the text searched. A comma
    /// separates alternatives, case counts, and a match inside a longer group is enough: "1" is
    /// found in "12". An empty pattern matches any user, even one without groups, while anchors
    /// such as "^1$" force a whole match.
    /// </summary>
    [Theory]
    [InlineData("A,B", "B", true)]
    [InlineData("A,B", "xAx", true)]
    [InlineData("A,B", "b", false)]
    [InlineData("1", "12", true)]
    [InlineData("", "", true)]
    [InlineData("", "7", true)]
    [InlineData("3", "", false)]
    [InlineData("^1$", "1", true)]
    [InlineData("^1$", "11", false)]
    public void The_groups_pattern_is_searched_anywhere_in_the_user_groups(string category, string user, bool visible)
    {
        Assert.Equal(visible, new CategoryAuthorisation(user, new DebugLog()).IsVisible("C", category));
    }

    /// <summary>
    /// The second pattern uses a lookahead, which .NET's non-backtracking engine does not support,
    /// so running out of time ends in a refusal.
    /// </summary>
    [Theory]
    [InlineData("(", "invalide")]
    [InlineData("(?=(a+)+$)", "dépasse le temps permis")]
    public void A_pattern_that_does_not_parse_or_runs_too_long_hides_the_category_with_a_log_line(string category, string why)
    {
        var log = new DebugLog();

        // Forty a's can be split into runs in 2^39 ways, and the final "!" makes each of them fail
        // at the end anchor, which is what drives the slow pattern over its limit.
        Assert.False(new CategoryAuthorisation(new string('a', 40) + "!", log).IsVisible("Lente", category));

        var line = Assert.Single(log.Lines);
        Assert.StartsWith("Catégorie « Lente » masquée : ", line);
        Assert.Contains(why, line);
    }

    /// <summary>Out of time is no verdict: whether the pattern backtracks or the thread was put aside, the rule decides.</summary>
    [Fact]
    public void A_pattern_that_runs_out_of_time_gets_its_verdict_from_the_engine_that_does_not_backtrack()
    {
        var log = new DebugLog();
        var authorisation = new CategoryAuthorisation(new string('a', 40) + "!", log);

        Assert.False(authorisation.IsVisible("Lente", "(a+)+$"));
        // The first alternative fails for want of a "b", but the second, "!$", matches the end of
        // the user's text. Neither this verdict nor the refusal above may be logged.
        Assert.True(authorisation.IsVisible("Lente mais ouverte", "(a+)+b,!$"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Patterns_that_backtrack_share_one_budget_and_each_is_judged_once()
    {
        var log = new DebugLog();
        var authorisation = new CategoryAuthorisation(new string('a', 40) + "!", log);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The number i makes each of the 60 patterns different, so none can borrow another's
        // verdict during the first pass. The second pass asks the same 60 questions again.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < 60; i++) Assert.False(authorisation.IsVisible($"Lente {i}", $"(?=(a+)+{i}$)"));

        // Only a hang fails this: judged one by one at every pass, the patterns would take seconds.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"{clock.Elapsed}");
        // There are 120 calls but 60 lines: a repeated pattern is answered from its earlier
        // verdict without being logged again.
        Assert.Equal(60, log.Lines.Count);
        Assert.All(log.Lines, line => Assert.EndsWith("dépasse le temps permis", line));
    }

    /// <summary>
    /// The inset changes just above a ratio of 1.9: 2052/1080 is exactly 1.9 and gives 15, while
    /// 2053/1080, about 1.901, gives 50.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 15)]
    [InlineData(2340, 1080, 50)]
    [InlineData(2052, 1080, 15)]
    [InlineData(2053, 1080, 50)]
    [InlineData(1280, 800, 15)]
    public void The_left_inset_follows_the_aspect_ratio(int width, int height, float inset)
    {
        Assert.Equal(inset, XmlDataConstructMono.LeftInsetFor(width, height));
    }
}
