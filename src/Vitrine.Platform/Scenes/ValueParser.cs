/*
 * Converts text to typed values, choosing the conversion from the target type and keeping no state
 * between calls. ElementType tells arrays and lists from single values, SplitItems cuts text into
 * items, and ParseList passes each item to the parser its caller supplies. Text that does not fit
 * the type ends in an exception, not a default value.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Values;

namespace Vitrine.Platform.Scenes;

/// <summary>Turns a scene's text into a field's value; references go through <see cref="IReferenceResolver"/>.</summary>
internal static class ValueParser
{
    public static bool IsReference(Type type)
    {
        // A collection is judged by its element, so UiNode[] and List<UiNode> count as references
        // just as UiNode does.
        var element = ElementType(type) ?? type;
        return element == typeof(UiNode) || element == typeof(UiTemplate) || element == typeof(MethodBinding)
            || element.IsSubclassOf(typeof(NodeComponent));
    }

    /// <summary>
    /// int[] and List&lt;int&gt; both give int; null means a single value, and other generic types
    /// such as Dictionary also give null.
    /// </summary>
    public static Type? ElementType(Type type) =>
        type.IsArray ? type.GetElementType()
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
        : null;

    /// <summary>A list from space-separated items (or the given items when the scene listed them one by one).</summary>
    public static object ParseList(Type listType, IReadOnlyList<string> items, Func<Type, string, object?> parseOne)
    {
        // Requires an array or List<T> type, since ElementType returns null for anything else.
        var element = ElementType(listType)!;
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        foreach (var item in items) list.Add(parseOne(element, item));
        if (!listType.IsArray) return list;
        // An array cannot grow, so items are gathered in a list first and copied once the count is
        // known.
        var array = Array.CreateInstance(element, list.Count);
        list.CopyTo(array, 0);
        return array;
    }

    /// <summary>
    /// The null separator splits on any white space; runs collapse, so blank text gives no items.
    /// </summary>
    public static IReadOnlyList<string> SplitItems(string text) =>
        text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    public static object? ParseSimple(Type type, string text)
    {
        var inv = CultureInfo.InvariantCulture;
        // int? is parsed as int; no text yields null here.
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(string)) return text;
        if (t == typeof(bool)) return bool.Parse(text);
        if (t == typeof(int)) return int.Parse(text, inv);
        if (t == typeof(long)) return long.Parse(text, inv);
        if (t == typeof(float)) return float.Parse(text, inv);
        if (t == typeof(double)) return double.Parse(text, inv);
        if (t.IsEnum) return Enum.Parse(t, text, ignoreCase: true);
        if (t == typeof(Rgba)) return Rgba.FromHex(text);
        // "is var" matches whatever Floats returns and only names the array; a wrong count throws
        // before default could apply.
        if (t == typeof(Vector2)) return Floats(text, 2) is var v2 ? new Vector2(v2[0], v2[1]) : default;
        if (t == typeof(Vector3)) return Floats(text, 3) is var v3 ? new Vector3(v3[0], v3[1], v3[2]) : default;
        if (t == typeof(Vector4)) return Floats(text, 4) is var v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : default;
        throw new FormatException($"type de champ non pris en charge : {t.Name}");
    }

    private static float[] Floats(string text, int count)
    {
        var parts = SplitItems(text);
        if (parts.Count != count) throw new FormatException($"{count} nombres attendus, « {text} » reçu");
        return parts.Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
    }
}
