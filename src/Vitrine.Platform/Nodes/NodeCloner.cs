using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// Deep copy of a subtree: nodes, parts and scripts with their field values. A reference to a node or
/// component inside the subtree points to its copy; one outside keeps its target. Collections are copied
/// and a collection that cannot be is refused (<see cref="FieldValues"/>).
/// Each component type's fields are copied by reflection for its first copies, then by a delegate
/// compiled once, in the background: a catalogue clones its tile template thousands of times a click, but compiling costs
/// about a millisecond a type (several for the first in a process), more than a small catalogue's copies.
/// </summary>
internal static class NodeCloner
{
    /// <summary>Copies of a type made by reflection before its delegate is compiled.</summary>
    private const int ReflectedCopies = 256;

    private static readonly ConcurrentDictionary<Type, FieldCopier> copiers = new();
    private static readonly MethodInfo RemapMethod = typeof(FieldValues).GetMethod(nameof(FieldValues.Remap))!;

    public static UiNode Clone(UiNode source)
    {
        var map = new Dictionary<object, object>(CountOf(source), ReferenceEqualityComparer.Instance);
        var copy = CopyNodes(source, map);
        foreach (var (original, clone) in map)
            if (original is NodeComponent c)
            {
                copiers.GetOrAdd(c.GetType(), type => new FieldCopier(type)).Copy(c, (NodeComponent)clone, map);
                (clone as ICloneAware)?.AfterClone(c);
            }
        return copy;
    }

    /// <summary>Nodes and components of the subtree: the map never grows while it is filled.</summary>
    private static int CountOf(UiNode node)
    {
        int count = 1 + node.Components.Count;
        foreach (var child in node.Children) count += CountOf(child);
        return count;
    }

    private static UiNode CopyNodes(UiNode source, Dictionary<object, object> map)
    {
        var copy = new UiNode(source.Name) { Tag = source.Tag };
        copy.CopyTransformFrom(source);
        if (!source.ActiveSelf) copy.Hide();
        map[source] = copy;
        foreach (var component in source.Components)
        {
            var c = (NodeComponent)Activator.CreateInstance(component.GetType())!;
            map[component] = c;
            copy.Add(c);
        }
        foreach (var child in source.Children) copy.AddChildLast(CopyNodes(child, map));
        return copy;
    }

    /// <summary>
    /// Copies one component type's fields; once the type is copied often, compiles its delegate off the calling
    /// thread and copies by reflection until it is ready: compiling on the UI thread stalled a build or a click.
    /// </summary>
    private sealed class FieldCopier(Type type)
    {
        private readonly FieldInfo[] fields = [.. FieldsOf(type)];
        private Task<Action<NodeComponent, NodeComponent, Dictionary<object, object>>>? compiling;
        private Action<NodeComponent, NodeComponent, Dictionary<object, object>>? compiled;
        private int copies;

        public void Copy(NodeComponent source, NodeComponent target, Dictionary<object, object> map)
        {
            compiled ??= Compiled();
            if (compiled is not null) { compiled(source, target, map); return; }
            foreach (var f in fields) CopyByReflection(f, source, target, map);
        }

        /// <summary>The compiled delegate when it is ready; null meanwhile (and if compiling failed: reflection still copies).</summary>
        private Action<NodeComponent, NodeComponent, Dictionary<object, object>>? Compiled()
        {
            if (Volatile.Read(ref compiling) is { } started) return started.IsCompletedSuccessfully ? started.Result : null;
            if (Interlocked.Increment(ref copies) <= ReflectedCopies) return null;
            var task = new Task<Action<NodeComponent, NodeComponent, Dictionary<object, object>>>(() => Compile(type));
            if (Interlocked.CompareExchange(ref compiling, task, null) is null) task.Start(TaskScheduler.Default);
            return null;
        }
    }

    private static void CopyByReflection(FieldInfo field, object source, object target, Dictionary<object, object> map)
    {
        var value = field.GetValue(source);
        field.SetValue(target, IsCopiedAsIs(field) ? value : FieldValues.Remap(value, map, field));
    }

    /// <summary>Values and strings are copied as they are; other references go through <see cref="FieldValues.Remap"/>.</summary>
    private static bool IsCopiedAsIs(FieldInfo field) => field.FieldType.IsValueType || field.FieldType == typeof(string);

    /// <summary>
    /// to.f = from.f for each field: values and strings as they are, references through <see cref="FieldValues.Remap"/>.
    /// Read-only fields cannot be assigned by compiled code and go through reflection.
    /// </summary>
    private static Action<NodeComponent, NodeComponent, Dictionary<object, object>> Compile(Type type)
    {
        var from = Expression.Parameter(typeof(NodeComponent), "from");
        var to = Expression.Parameter(typeof(NodeComponent), "to");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var typedFrom = Expression.Variable(type, "source");
        var typedTo = Expression.Variable(type, "target");
        var body = new List<Expression>
        {
            Expression.Assign(typedFrom, Expression.Convert(from, type)),
            Expression.Assign(typedTo, Expression.Convert(to, type)),
        };
        var reflected = new List<FieldInfo>();
        foreach (var field in FieldsOf(type))
        {
            if (field.IsInitOnly) { reflected.Add(field); continue; }
            Expression value = Expression.Field(typedFrom, field);
            if (!IsCopiedAsIs(field))
                value = Expression.Convert(Expression.Call(RemapMethod, value, map, Expression.Constant(field)), field.FieldType);
            body.Add(Expression.Assign(Expression.Field(typedTo, field), value));
        }
        var compiled = Expression.Lambda<Action<NodeComponent, NodeComponent, Dictionary<object, object>>>(
            Expression.Block([typedFrom, typedTo], body), from, to, map).Compile();
        if (reflected.Count == 0) return compiled;
        return (source, target, m) =>
        {
            compiled(source, target, m);
            foreach (var f in reflected) CopyByReflection(f, source, target, m);
        };
    }

    /// <summary>Instance fields of a component type, its bases included, except the engine's own bookkeeping.</summary>
    private static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        for (var k = type; k is not null && k != typeof(NodeComponent) && k != typeof(NodeScript); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsAssignableTo(typeof(Delegate))) yield return f;
    }
}

/// <summary>
/// A component that has to fix something up after its fields were copied (events, caches). Called on the copy,
/// with its original, right after its own fields: components later in the subtree may not be copied yet.
/// </summary>
public interface ICloneAware
{
    void AfterClone(NodeComponent original);
}
