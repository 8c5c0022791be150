using System.Text;
using System.Xml;

namespace Vitrine.Platform.Xml;

/// <summary>
/// Elements of a document kept once the document is let go: a long list costs its text and a few bytes an
/// element, where the DOM spends a node on each attribute and each text. Each element reads back as the DOM
/// gave it:
/// <list type="bullet">
/// <item>its attributes by name (<see cref="PackedElement.Attr"/>, "" when missing), its inner text and its
///   <see cref="XmlMarkup"/> serialisation;</item>
/// <item>an element of the usual shape (no namespace on it or its attributes, no child but one text) keeps its
///   values and text, and its markup is written again from them, as the DOM writes it;</item>
/// <item>any other keeps its markup and inner text as they were, beside its values.</item>
/// </list>
/// Every string is UTF-8 in one buffer, each ended by a zero byte, which XML text never holds.
/// </summary>
public sealed class PackedElements : IReadOnlyList<PackedElement>
{
    private enum Form { Text, Empty, Kept }

    /// <summary>What elements of one name, attribute names and form share; their strings follow in this order.</summary>
    private sealed record Shape(string Name, string[] Attributes, Form Form);

    private readonly byte[] text;
    private readonly int[] starts;
    private readonly Shape[] shapes;

    private PackedElements(byte[] text, int[] starts, Shape[] shapes) => (this.text, this.starts, this.shapes) = (text, starts, shapes);

    public static PackedElements Empty { get; } = new([], [], []);

    public int Count => starts.Length;

    public PackedElement this[int position] => new(this, position);

    /// <summary>
    /// Packs the elements in two passes: the first reads each element's strings once from the DOM and counts
    /// their bytes, so that the buffer is made once at its size; the second only encodes them.
    /// </summary>
    public static PackedElements Of(IReadOnlyList<XmlElement> elements)
    {
        var starts = new int[elements.Count];
        var shapes = new Shape[elements.Count];
        var strings = new List<string>(elements.Count * 8);
        var known = new Dictionary<string, Shape>(StringComparer.Ordinal);
        Shape? last = null;
        int length = 0;
        for (int i = 0; i < elements.Count; i++)
        {
            var element = elements[i];
            var form = FormOf(element);
            shapes[i] = last = last is not null && Fits(last, element, form) ? last : Known(known, element, form);
            starts[i] = length;
            int first = strings.Count;
            Read(element, form, strings);
            for (int k = first; k < strings.Count; k++) length += Encoding.UTF8.GetByteCount(strings[k]) + 1;
        }
        var text = new byte[length];
        int at = 0;
        foreach (var value in strings)
        {
            at += Encoding.UTF8.GetBytes(value, text.AsSpan(at));
            text[at++] = 0;
        }
        return new PackedElements(text, starts, shapes);
    }

    public IEnumerator<PackedElement> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The elements at these positions, in this order.</summary>
    public IReadOnlyList<PackedElement> Select(int[] positions) => new Selection(this, positions);

    internal string Attr(int position, string name)
    {
        int k = Array.IndexOf(shapes[position].Attributes, name);
        return k < 0 ? "" : StringAt(position, k);
    }

    internal string InnerText(int position)
    {
        var shape = shapes[position];
        return shape.Form == Form.Empty ? "" : StringAt(position, shape.Attributes.Length);
    }

    internal string OuterMarkup(int position)
    {
        var shape = shapes[position];
        if (shape.Form == Form.Kept) return StringAt(position, shape.Attributes.Length + 1);
        var values = new string[shape.Attributes.Length];
        for (int k = 0; k < values.Length; k++) values[k] = StringAt(position, k);
        return XmlMarkup.Element(shape.Name, shape.Attributes, values, shape.Form == Form.Text ? StringAt(position, values.Length) : null);
    }

    private string StringAt(int position, int index)
    {
        var rest = text.AsSpan(starts[position]);
        for (int k = 0; k < index; k++) rest = rest[(rest.IndexOf((byte)0) + 1)..];
        return Encoding.UTF8.GetString(rest[..rest.IndexOf((byte)0)]);
    }

    private static Form FormOf(XmlElement element)
    {
        if (element.NamespaceURI.Length > 0) return Form.Kept;
        var attributes = element.Attributes;
        for (int k = 0; k < attributes.Count; k++)
            if (attributes[k].NamespaceURI.Length > 0) return Form.Kept; // namespace declarations too
        return element.FirstChild switch
        {
            null => element.IsEmpty ? Form.Empty : Form.Text,
            XmlText { NextSibling: null } => Form.Text,
            _ => Form.Kept,
        };
    }

    private static bool Fits(Shape shape, XmlElement element, Form form)
    {
        var attributes = element.Attributes;
        if (shape.Form != form || shape.Name != element.Name || shape.Attributes.Length != attributes.Count) return false;
        for (int k = 0; k < attributes.Count; k++)
            if (shape.Attributes[k] != attributes[k].Name) return false;
        return true;
    }

    private static Shape Known(Dictionary<string, Shape> known, XmlElement element, Form form)
    {
        // Plain loops and the form's number: a query or the enumeration's name cost a fresh process's first build.
        var attributes = element.Attributes;
        var names = new string[attributes.Count];
        var text = new StringBuilder(element.Name).Append('\0').Append((int)form);
        for (int k = 0; k < names.Length; k++) text.Append('\0').Append(names[k] = attributes[k].Name);
        var key = text.ToString();
        if (!known.TryGetValue(key, out var shape)) known[key] = shape = new Shape(element.Name, names, form);
        return shape;
    }

    /// <summary>The element's strings in their packed order: its attributes' values, then its text and markup as its form keeps them.</summary>
    private static void Read(XmlElement element, Form form, List<string> strings)
    {
        var attributes = element.Attributes;
        for (int k = 0; k < attributes.Count; k++) strings.Add(attributes[k].Value);
        if (form != Form.Empty) strings.Add(element.InnerText);
        if (form == Form.Kept) strings.Add(element.OuterMarkup);
    }

    private sealed class Selection(PackedElements store, int[] positions) : IReadOnlyList<PackedElement>
    {
        public int Count => positions.Length;
        public PackedElement this[int index] => store[positions[index]];

        public IEnumerator<PackedElement> GetEnumerator()
        {
            foreach (var position in positions) yield return store[position];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>One element of a <see cref="PackedElements"/>, read on demand.</summary>
public readonly record struct PackedElement(PackedElements Store, int Position)
{
    /// <summary>The attribute's value; "" when it is missing, as the DOM's <c>GetAttribute</c> gives it.</summary>
    public string Attr(string name) => Store.Attr(Position, name);

    public string InnerText => Store.InnerText(Position);

    /// <summary>The element serialised as <see cref="XmlMarkup"/> serialises its node.</summary>
    public string OuterMarkup => Store.OuterMarkup(Position);
}
