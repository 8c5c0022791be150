/*
 * Fails when namespaces of the four assemblies use one another in a circle. NamespaceReferences
 * supplies the edges, StronglyConnected groups the namespaces that reach one another, and
 * ShortestLoop picks one loop from each group of two or more, which Describe prints with the pair
 * of types behind each step. A second test sends a small hand-made graph down the same path.
 */
using System.Reflection;
using Vitrine.App;
using Vitrine.Platform.Nodes;
using Vitrine.Server;

namespace Vitrine.Desktop.Tests.Architecture;

/// <summary>
/// Namespaces point one way inside every assembly, as the assemblies do between them: a namespace that
/// reaches back to one that uses it makes a loop, named here with the types that close it.
/// </summary>
public sealed class NamespaceCycleTests
{
    private static readonly Assembly[] Ours =
        [typeof(Stage).Assembly, typeof(AppAssembly).Assembly, typeof(AppHost).Assembly, typeof(CatalogueServer).Assembly];

    [Fact]
    public void No_namespace_reaches_back_to_one_that_uses_it()
    {
        var edges = NamespaceReferences.Read(Ours).Edges;
        var loops = Loops(edges).Select(loop => Describe(loop, edges)).ToList();
        Assert.True(loops.Count == 0, "Namespaces in a loop:\n" + string.Join("\n", loops));
    }

    [Fact]
    public void A_loop_is_found_and_named()
    {
        // D and E lie on no loop and end in groups of one, which Loops drops. E has no key, just
        // as a namespace that uses no other has none in the real graph.
        var edges = new Dictionary<string, Dictionary<string, string>>
        {
            ["A"] = new() { ["B"] = "A1 uses B1" },
            ["B"] = new() { ["C"] = "B1 uses C1", ["D"] = "B2 uses D1" },
            ["C"] = new() { ["A"] = "C1 uses A1" },
            ["D"] = new() { ["E"] = "D1 uses E1" },
        };
        Assert.Equal("A -> B -> C -> A (A1 uses B1; B1 uses C1; C1 uses A1)", Describe(Assert.Single(Loops(edges)), edges));
    }

    private static string Describe(List<string> loop, Dictionary<string, Dictionary<string, string>> edges) =>
        $"{string.Join(" -> ", loop)} ({string.Join("; ", loop.Zip(loop.Skip(1), (from, to) => edges[from][to]))})";

    /// <summary>One shortest loop for each group of namespaces that reach one another.</summary>
    private static IEnumerable<List<string>> Loops(Dictionary<string, Dictionary<string, string>> edges) =>
        StronglyConnected(edges).Where(group => group.Count > 1).Select(group => ShortestLoop(group.Min()!, group, edges));

    /// <summary>
    /// Searches breadth-first, so the first edge back to start closes a shortest loop through it.
    /// Ordinal order of the targets keeps the reported loop the same from run to run.
    /// </summary>
    private static List<string> ShortestLoop(string start, HashSet<string> group, Dictionary<string, Dictionary<string, string>> edges)
    {
        var cameFrom = new Dictionary<string, string>();
        var queue = new Queue<string>([start]);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var to in Targets(from, edges).Where(group.Contains).Order(StringComparer.Ordinal))
            {
                if (to == start) return PathTo(from, cameFrom, start);
                if (cameFrom.TryAdd(to, from)) queue.Enqueue(to);
            }
        }
        throw new InvalidOperationException("a strongly connected group always holds a loop");
    }

    private static List<string> PathTo(string last, Dictionary<string, string> cameFrom, string start)
    {
        // With last = C the path grows from C A to B C A to A B C A. Start is never a key of
        // cameFrom, since ShortestLoop returns before recording it, so the walk back must stop
        // there.
        var path = new List<string> { last, start };
        while (path[0] != start) path.Insert(0, cameFrom[path[0]]);
        return path;
    }

    private static ICollection<string> Targets(string from, Dictionary<string, Dictionary<string, string>> edges) =>
        edges.TryGetValue(from, out var targets) ? targets.Keys : Array.Empty<string>();

    /// <summary>Tarjan's groups: the namespaces that can each reach every other of their group.</summary>
    private static List<HashSet<string>> StronglyConnected(Dictionary<string, Dictionary<string, string>> edges)
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var groups = new List<HashSet<string>>();
        void Visit(string node)
        {
            index[node] = low[node] = index.Count;
            stack.Push(node);
            foreach (var next in Targets(node, edges))
            {
                // A numbered node that is off the stack belongs to a finished group; letting it
                // lower low would keep this node from being seen as the root of its own group.
                if (!index.TryGetValue(next, out int reached)) { Visit(next); low[node] = Math.Min(low[node], low[next]); }
                else if (stack.Contains(next)) low[node] = Math.Min(low[node], reached);
            }
            // A lower low means the node reaches one visited earlier, so it stays on the stack
            // until that root pops the whole group.
            if (low[node] != index[node]) return;
            var group = new HashSet<string>();
            string member;
            do group.Add(member = stack.Pop()); while (member != node);
            groups.Add(group);
        }
        foreach (var node in edges.Keys.ToList()) if (!index.ContainsKey(node)) Visit(node);
        return groups;
    }
}
