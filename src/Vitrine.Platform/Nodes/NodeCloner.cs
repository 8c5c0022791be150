using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// Deep copy of a subtree: nodes, parts and scripts with their field values. A reference to a node or
/// component inside the subtree points to its copy; one outside keeps its target. Lists are copied.
/// </summary>
internal static class NodeCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();

    public static UiNode Clone(UiNode source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyNodes(source, map);
        foreach (var (original, clone) in map)
            if (original is NodeComponent c) CopyFields(c, (NodeComponent)clone, map);
        return copy;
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

    private static void CopyFields(NodeComponent from, NodeComponent to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
            f.SetValue(to, Remap(f.GetValue(from), map));
        (to as ICloneAware)?.AfterClone(from);
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case UiNode or NodeComponent: return map.TryGetValue(value, out var copy) ? copy : value;
            case string: return value;
            case IDictionary dict when value.GetType().IsGenericType:
                var copyDict = (IDictionary)Activator.CreateInstance(value.GetType())!;
                foreach (DictionaryEntry e in dict) copyDict[e.Key] = Remap(e.Value, map);
                return copyDict;
            case IList list when value.GetType().IsGenericType:
                var copyList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copyList.Add(Remap(item, map));
                return copyList;
            case Array array:
                var copyArray = (Array)array.Clone();
                for (int i = 0; i < array.Length; i++) copyArray.SetValue(Remap(array.GetValue(i), map), i);
                return copyArray;
            default: return value;
        }
    }

    /// <summary>Instance fields of a component type, its bases included, except the engine's own bookkeeping.</summary>
    private static FieldInfo[] FieldsOf(Type type) => fieldsByType.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(NodeComponent) && k != typeof(NodeScript); k = k.BaseType)
            fields.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.FieldType.IsAssignableTo(typeof(Delegate))));
        return fields.ToArray();
    });
}

/// <summary>A component that has to fix something up after its fields were copied (events, caches).</summary>
public interface ICloneAware
{
    void AfterClone(NodeComponent original);
}
