using System.Reflection;
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Nodes;
using static Vitrine.App.Tests.Catalogue.CatalogueFixture;

namespace Vitrine.App.Tests.Catalogue;

/// <summary>The names the scripts give the main screen's slots are those of the nodes the scene wires there.</summary>
public sealed class SlotNameTests
{
    [Fact]
    public void Every_slot_of_the_main_screens_tables_is_named_after_the_node_wired_there()
    {
        using var content = Content();
        using var run = AppRun.Launch(content);
        var catalogue = run.Script<XmlDataConstructMono>("MainUI");
        var home = run.Script<XmlDataConstructSPE>("HomePanel");

        AssertNamedAfterNodes(typeof(XmlDataConstructMono.ContainerSlot), catalogue.Container);
        AssertNamedAfterNodes(typeof(XmlDataConstructMono.SwitchSlot), catalogue.ForSwitchActive);
        Assert.Same(home.Container[XmlDataConstructSPE.HomeGrid], run.Node("HomeGrid"));
        Assert.Same(home.Container[XmlDataConstructSPE.HomeDetail], run.Node("HomeDetail"));
        var personal = run.Script<XmlDataConstructMonoUser>("MainUI");
        Assert.Equal(catalogue.ForSwitchActive[..personal.ForSwitchActive.Length], personal.ForSwitchActive);
    }

    /// <summary>Each slot has one constant, whose name is the name of the node in that slot.</summary>
    private static void AssertNamedAfterNodes(Type slots, UiNode[] table)
    {
        var named = slots.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .ToDictionary(f => (int)f.GetValue(null)!, f => f.Name);
        Assert.Equal(table.Select(n => n.Name), Enumerable.Range(0, table.Length).Select(slot => named.GetValueOrDefault(slot)));
        Assert.Equal(table.Length, named.Count);
    }
}
