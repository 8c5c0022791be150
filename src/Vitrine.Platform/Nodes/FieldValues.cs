using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Map = System.Collections.Generic.Dictionary<object, object>;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// What a clone's field holds. A node or component of the subtree becomes its copy; any other object is
/// shared. A collection is copied, with its items treated alike and with its order and comparer: a list,
/// set, queue, stack, linked list, dictionary or array. A collection of another kind is refused, naming the
/// field, since sharing it would let the clone and its template change each other.
/// </summary>
internal static class FieldValues
{
    /// <summary>A copy of <paramref name="source"/> (or itself, when it is shared).</summary>
    private delegate object Copier(object source, Map map, FieldInfo field);

    /// <summary>How values of each type are copied; null for a collection that cannot be.</summary>
    private static readonly ConcurrentDictionary<Type, Copier?> copiers = new();

    private static readonly Dictionary<Type, string> copied = new()
    {
        [typeof(List<>)] = nameof(ListOf),
        [typeof(HashSet<>)] = nameof(HashSetOf),
        [typeof(SortedSet<>)] = nameof(SortedSetOf),
        [typeof(Queue<>)] = nameof(QueueOf),
        [typeof(Stack<>)] = nameof(StackOf),
        [typeof(LinkedList<>)] = nameof(LinkedListOf),
        [typeof(Dictionary<,>)] = nameof(DictionaryOf),
        [typeof(SortedDictionary<,>)] = nameof(SortedDictionaryOf),
        [typeof(SortedList<,>)] = nameof(SortedListOf),
        [typeof(ConcurrentDictionary<,>)] = nameof(ConcurrentDictionaryOf),
    };

    private static readonly Copier Shared = (value, _, _) => value;

    /// <summary>The clone's value for what <paramref name="field"/> holds in the original.</summary>
    public static object? Remap(object? value, Map map, FieldInfo field) => value switch
    {
        null => null,
        UiNode or NodeComponent => map.TryGetValue(value, out var copy) ? copy : value,
        string => value,
        _ => (copiers.GetOrAdd(value.GetType(), CopierFor) ?? throw Refused(value, field))(value, map, field),
    };

    private static Copier? CopierFor(Type type)
    {
        if (type.IsArray) return ArrayOf;
        if (type.IsGenericType && copied.TryGetValue(type.GetGenericTypeDefinition(), out var name))
            return typeof(FieldValues).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(type.GetGenericArguments()).CreateDelegate<Copier>();
        return IsCollection(type) ? null : Shared;
    }

    /// <summary>A type that holds items it counts; a sequence computed on demand, or a document, is not one.</summary>
    private static bool IsCollection(Type type) =>
        type.IsAssignableTo(typeof(ICollection)) || type.GetInterfaces().Any(i => i.IsGenericType &&
            (i.GetGenericTypeDefinition() == typeof(ICollection<>) || i.GetGenericTypeDefinition() == typeof(IReadOnlyCollection<>)));

    private static InvalidOperationException Refused(object value, FieldInfo field) =>
        new($"Le champ {field.DeclaringType!.Name}.{field.Name} tient une collection {value.GetType().Name} que la copie d'un nœud ne sait pas reproduire.");

    private static T Item<T>(T item, Map map, FieldInfo field) =>
        typeof(T).IsValueType ? item : (T)Remap(item, map, field)!;

    private static object ArrayOf(object source, Map map, FieldInfo field)
    {
        var array = (Array)source;
        var copy = (Array)array.Clone();
        if (array.GetType().GetElementType()!.IsValueType) return copy;
        for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map, field), i);
        return copy;
    }

    private static List<T> ListOf<T>(object source, Map map, FieldInfo field)
    {
        var list = (List<T>)source;
        return Filled(new List<T>(list.Count), list, map, field);
    }

    private static HashSet<T> HashSetOf<T>(object source, Map map, FieldInfo field)
    {
        var set = (HashSet<T>)source;
        return Filled(new HashSet<T>(set.Count, set.Comparer), set, map, field);
    }

    private static SortedSet<T> SortedSetOf<T>(object source, Map map, FieldInfo field)
    {
        var set = (SortedSet<T>)source;
        return Filled(new SortedSet<T>(set.Comparer), set, map, field);
    }

    private static LinkedList<T> LinkedListOf<T>(object source, Map map, FieldInfo field) =>
        Filled(new LinkedList<T>(), (LinkedList<T>)source, map, field);

    private static Queue<T> QueueOf<T>(object source, Map map, FieldInfo field) =>
        new(((Queue<T>)source).Select(item => Item(item, map, field)));

    /// <summary>A stack lists its top first: the copy is pushed from the bottom up.</summary>
    private static Stack<T> StackOf<T>(object source, Map map, FieldInfo field) =>
        new(((Stack<T>)source).Reverse().Select(item => Item(item, map, field)));

    /// <summary>The copy with each item of the source, through the map.</summary>
    private static TCopy Filled<T, TCopy>(TCopy copy, IEnumerable<T> source, Map map, FieldInfo field) where TCopy : ICollection<T>
    {
        foreach (var item in source) copy.Add(Item(item, map, field));
        return copy;
    }

    private static Dictionary<TKey, TValue> DictionaryOf<TKey, TValue>(object source, Map map, FieldInfo field) where TKey : notnull =>
        Paired(new Dictionary<TKey, TValue>(((Dictionary<TKey, TValue>)source).Comparer), (Dictionary<TKey, TValue>)source, map, field);

    private static SortedDictionary<TKey, TValue> SortedDictionaryOf<TKey, TValue>(object source, Map map, FieldInfo field) where TKey : notnull =>
        Paired(new SortedDictionary<TKey, TValue>(((SortedDictionary<TKey, TValue>)source).Comparer), (SortedDictionary<TKey, TValue>)source, map, field);

    private static SortedList<TKey, TValue> SortedListOf<TKey, TValue>(object source, Map map, FieldInfo field) where TKey : notnull =>
        Paired(new SortedList<TKey, TValue>(((SortedList<TKey, TValue>)source).Comparer), (SortedList<TKey, TValue>)source, map, field);

    private static ConcurrentDictionary<TKey, TValue> ConcurrentDictionaryOf<TKey, TValue>(object source, Map map, FieldInfo field) where TKey : notnull =>
        Paired(new ConcurrentDictionary<TKey, TValue>(((ConcurrentDictionary<TKey, TValue>)source).Comparer), (ConcurrentDictionary<TKey, TValue>)source, map, field);

    /// <summary>The copy with each key and value of the source, both through the map.</summary>
    private static TCopy Paired<TKey, TValue, TCopy>(TCopy copy, IEnumerable<KeyValuePair<TKey, TValue>> source, Map map, FieldInfo field)
        where TCopy : IDictionary<TKey, TValue>
    {
        foreach (var (key, value) in source) copy.Add(Item(key, map, field), Item(value, map, field));
        return copy;
    }
}
