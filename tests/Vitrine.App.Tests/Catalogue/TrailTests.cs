using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Parts;
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Catalogue;

/// <summary>The navigation trail's two operations, on the real scene's trail.</summary>
public sealed class TrailTests
{
    [Fact]
    public void A_shorter_path_after_a_longer_one_hides_the_deeper_labels_but_keeps_the_third_decoration()
    {
        using var content = Content();
        using var run = OpenMode(content);
        var trail = run.Script<Nav_Info>("Nav_info_menu");

        trail.Setinfo(["A", "B", "C"]);
        Assert.Equal("A|B|C", Texts(run));
        trail.Setinfo(["D"]);

        Assert.Equal("D||", Texts(run));
        Assert.Equal([true, false, false], Shown(run, "Nav"));
        Assert.Equal([true, false, true], Shown(run, "Deco"));
    }

    [Fact]
    public void Counts_outside_the_table_change_nothing()
    {
        using var content = Content();
        using var run = OpenMode(content);
        var trail = run.Script<Nav_Info>("Nav_info_menu");
        trail.Setinfo(["A", "B"]);

        trail.Setinfo([]);
        trail.Setinfo(["1", "2", "3", "4"]);
        trail.SetinfoCLS(["1", "2", "3"]);

        Assert.Equal("A|B|", Texts(run));
        Assert.Equal([true, true, false], Shown(run, "Deco"));
    }

    [Fact]
    public void Closing_paths_of_one_and_two_names()
    {
        using var content = Content();
        using var run = OpenMode(content);
        var trail = run.Script<Nav_Info>("Nav_info_menu");
        trail.Setinfo(["A", "B", "C"]);

        trail.SetinfoCLS(["A", "B"]);
        Assert.Equal("A|B|", Texts(run));
        Assert.Equal([true, false, false], Shown(run, "Nav"));
        Assert.Equal([true, false, false], Shown(run, "Deco"));

        trail.SetinfoCLS(["A"]);
        Assert.Equal("A||", Texts(run));
        Assert.Equal([false, false, false], Shown(run, "Nav"));
        Assert.Equal([false, false, false], Shown(run, "Deco"));
    }

    private static string Texts(AppRun run) =>
        string.Join('|', Enumerable.Range(0, 3).Select(i => run.Node($"Nav{i}").Get<TextLabel>()!.Text));

    private static bool[] Shown(AppRun run, string prefix) =>
        [.. Enumerable.Range(0, 3).Select(i => run.Node($"{prefix}{i}").ActiveSelf)];
}
