/*
 * Checks what cloning a template does with a collection held in a script's field: copied, refused
 * or shared. Template puts the collection on a small card with one child, and the tests clone that
 * card under a staged node. Describe turns a collection into text, naming each node by whether it
 * is the expected inside or outside one, so that one string compares both order and remapping.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.ObjectModel;
using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Tests.Engine;

public sealed class CloneCollectionTests
{
    /// <summary>
    /// Reverses the usual order on purpose: a copy made without this comparer could not give
    /// "outside" before "inside" except by accident.
    /// </summary>
    private static readonly Comparer<UiNode> ByNameDescending = Comparer<UiNode>.Create((x, y) => string.CompareOrdinal(y.Name, x.Name));

    /// <summary>Each kind built from a node inside the template and one outside it, and its items in its own order.</summary>
    public static TheoryData<string, Func<UiNode, UiNode, object>, string> Copied => new()
    {
        { "array", (a, b) => new[] { a, b }, "[inside outside]" },
        { "list", (a, b) => new List<UiNode> { a, b }, "[inside outside]" },
        { "list of lists", (a, b) => new List<List<UiNode>> { new() { a }, new() { b } }, "[[inside] [outside]]" },
        { "hash set", (a, b) => new HashSet<UiNode>(ReferenceEqualityComparer.Instance) { a, b }, "[inside outside]" },
        { "sorted set", (a, b) => new SortedSet<UiNode>(ByNameDescending) { a, b }, "[outside inside]" },
        { "queue", (a, b) => new Queue<UiNode>([a, b]), "[inside outside]" },
        { "stack", (a, b) => new Stack<UiNode>([a, b]), "[outside inside]" },
        { "linked list", (a, b) => new LinkedList<UiNode>([a, b]), "[inside outside]" },
        { "dictionary", (a, b) => new Dictionary<string, UiNode>(StringComparer.OrdinalIgnoreCase) { ["a"] = a, ["b"] = b }, "[a=inside b=outside]" },
        { "dictionary by node", (a, b) => new Dictionary<UiNode, int> { [a] = 1, [b] = 2 }, "[inside=1 outside=2]" },
        { "sorted dictionary", (a, b) => new SortedDictionary<string, UiNode>(StringComparer.OrdinalIgnoreCase) { ["B"] = b, ["a"] = a }, "[a=inside B=outside]" },
        { "sorted list", (a, b) => new SortedList<string, UiNode>(StringComparer.OrdinalIgnoreCase) { ["B"] = b, ["a"] = a }, "[a=inside B=outside]" },
        { "concurrent dictionary", (a, _) => new ConcurrentDictionary<string, UiNode>(StringComparer.OrdinalIgnoreCase) { ["a"] = a }, "[a=inside]" },
    };

    /// <summary>
    /// The cases hold delegates, which a test runner cannot serialize, so they are enumerated when
    /// the test runs and not at discovery. That is why each case carries a name for its messages.
    /// </summary>
    [Theory]
    [MemberData(nameof(Copied), DisableDiscoveryEnumeration = true)]
    public void A_collection_is_copied_with_its_order_and_comparer_and_its_nodes_remapped(
        string kind, Func<UiNode, UiNode, object> build, string items)
    {
        using var t = new TestStage();
        var outside = t.Add("Outside");
        var (template, held) = Template(inside => build(inside, outside));

        // The clone goes under the outside node itself, which must still be referenced as it is
        // and not copied.
        var copy = outside.Clone(template);

        var copied = copy.Get<HoldingScript>()!.Held!;
        Assert.NotSame(held, copied);
        Assert.Equal(held.GetType(), copied.GetType());
        // The inside node must now be the clone's own child, while the outside one stays the same
        // object. A stack shows why order is checked: filled with inside then outside, it lists
        // outside first, and refilling a new one in that listed order would turn it round. The
        // kind is in both strings only to name the case on failure.
        Assert.Equal($"{kind} {items}", $"{kind} {Describe(copied, copy.GetChild(0), outside)}");
        // The template's own collection must still hold the template's nodes, or the next clone
        // would start from altered data.
        Assert.Equal($"{kind} {items}", $"{kind} {Describe(held, template.Root.GetChild(0), outside)}");
        // Kinds without a comparer give null on both sides and pass. For the others the very same
        // comparer is expected: in the sorted dictionary, ignoring case puts "a" before "B", where
        // an ordinal comparer would put "B" (66) before "a" (97).
        Assert.Same(ComparerOf(held), ComparerOf(copied));
    }

    /// <summary>
    /// Collections for which Clone must throw rather than share or half copy them.
    /// </summary>
    public static TheoryData<string, Func<UiNode, object>> Refused => new()
    {
        { "concurrent queue", a => new ConcurrentQueue<UiNode>([a]) },
        { "read-only wrapper", a => new ReadOnlyCollection<UiNode>([a]) },
        { "untyped list", a => new ArrayList { a } },
    };

    [Theory]
    [MemberData(nameof(Refused), DisableDiscoveryEnumeration = true)]
    public void A_collection_that_cannot_be_copied_is_refused_by_its_field(string kind, Func<UiNode, object> build)
    {
        using var t = new TestStage();
        var (template, _) = Template(build);

        var error = Assert.Throws<InvalidOperationException>(() => t.Add("List").Clone(template));

        // The message has to name the script type and the field, so whoever reads it knows which
        // field to change.
        Assert.True(error.Message.Contains("HoldingScript.Held", StringComparison.Ordinal), $"{kind}: {error.Message}");
    }

    /// <summary>
    /// An XmlDocument can be enumerated but is not a collection, so the clone's field refers to the
    /// same object as the template's.
    /// </summary>
    [Fact]
    public void An_enumerable_that_is_no_collection_is_shared()
    {
        using var t = new TestStage();
        var document = new System.Xml.XmlDocument();
        var (template, _) = Template(_ => document);

        Assert.Same(document, t.Add("List").Clone(template).Get<HoldingScript>()!.Held);
    }

    /// <summary>
    /// Builds a card whose only child is the inside node, so a copy's counterpart is always
    /// GetChild(0). The held object is returned too, for comparison with its copy.
    /// </summary>
    private static (UiTemplate, object) Template(Func<UiNode, object> build)
    {
        var root = new UiNode("Card");
        var inside = new UiNode("Inside");
        inside.SetParent(root);
        var held = build(inside);
        root.Add(new HoldingScript { Held = held });
        return (new UiTemplate("card", root), held);
    }

    /// <summary>
    /// The order of the arms matters: a string is itself enumerable and must be caught before the
    /// collection arm. Whatever is left is taken for a key and value pair and read by reflection,
    /// so { inside: 1, outside: 2 } becomes "[inside=1 outside=2]". Nested lists recurse.
    /// </summary>
    private static string Describe(object? item, UiNode inside, UiNode outside) => item switch
    {
        UiNode node => node == inside ? "inside" : node == outside ? "outside" : "another node",
        string or int => item.ToString()!,
        IEnumerable items => $"[{string.Join(" ", items.Cast<object?>().Select(i => Describe(i, inside, outside)))}]",
        _ => $"{Describe(Property(item, "Key"), inside, outside)}={Describe(Property(item, "Value"), inside, outside)}",
    };

    private static object? ComparerOf(object collection) => Property(collection, "Comparer");

    /// <summary>
    /// Gives null when the value is null or has no such public property, which is how collections
    /// without a comparer are told apart.
    /// </summary>
    private static object? Property(object? value, string name) => value?.GetType().GetProperty(name)?.GetValue(value);
}
