/*
 * Reads a scene in two phases. LoadFile, LoadChildren and LoadNode walk the XML, following
 * includes, and create nodes and components, while Queue only records each component value in the
 * pending list. Once the tree is complete, Load applies that list, resolving names of nodes,
 * templates and methods, and then moves the nodes under the stage's root. Styles, templates and
 * the node list are shared by all included files. Problems in the scene surface as SceneException
 * with file and line.
 */
using System.Reflection;
using System.Xml;
using System.Xml.Linq;
using Vitrine.Platform.Config;
using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Scenes;

/// <summary>
/// Builds the authored tree from scene files (format: Scenes/README.md of the application).
/// Nodes are built first, then every value is set, so a reference may point anywhere in the scene.
/// </summary>
public sealed class SceneLoader
{
    private readonly SceneTypes types;
    private readonly AppSettings settings;
    private readonly Dictionary<string, UiTemplate> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, XElement> styles = new(StringComparer.Ordinal);
    private readonly List<PendingValue> pending = new();
    /// <summary>
    /// Each node created, with the template it belongs to, or null outside templates; Matching
    /// searches it by name.
    /// </summary>
    private readonly List<(UiNode Node, string? Owner)> allNodes = new();
    private readonly Dictionary<UiNode, string?> ownerOf = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Components created by a style, which a later element of the same type extends instead of
    /// adding a second one.
    /// </summary>
    private readonly HashSet<NodeComponent> fromStyle = new();
    /// <summary>
    /// Files being read at this moment, from the main scene down to the current include.
    /// </summary>
    private readonly HashSet<string> loading = new();

    public SceneLoader(SceneTypes types, AppSettings settings)
    {
        this.types = types;
        this.settings = settings;
    }

    /// <summary>Loads a scene file into the stage's root and returns its templates by name.</summary>
    public IReadOnlyDictionary<string, UiTemplate> Load(string path, Stage stage)
    {
        // The nodes hang under this detached holder until their values are set, so none joins the
        // stage's tree half configured.
        var holder = new UiNode("scene");
        LoadFile(Path.GetFullPath(path), holder, owner: null);
        // References go first, so a property setter run by a plain value finds the component's
        // references already in place.
        foreach (var value in pending.Where(v => v.IsReference)) Apply(value);
        foreach (var value in pending.Where(v => !v.IsReference)) Apply(value);
        // ToList copies the children because moving a node changes the list being walked.
        foreach (var node in holder.Children.ToList()) node.SetParent(stage.Root);
        return templates;
    }

    private void LoadFile(string file, UiNode parent, string? owner)
    {
        // The path is removed at the end of the method, so only a file that includes itself,
        // directly or through others, is refused. The same file may come twice in sequence, unless
        // it defines styles or templates, whose names would then clash.
        if (!loading.Add(file)) throw new SceneException(Path.GetFileName(file), 1, "inclusion circulaire");
        XDocument doc;
        try { doc = XDocument.Load(file, LoadOptions.SetLineInfo); }
        catch (XmlException e) { throw new SceneException(Path.GetFileName(file), e.LineNumber, $"XML invalide : {e.Message}"); }
        catch (IOException e) { throw new SceneException(Path.GetFileName(file), 0, $"fichier illisible : {e.Message}"); }
        var root = doc.Root!;
        if (root.Name.LocalName != "scene") throw Error(file, root, "l'élément racine doit être <scene>");
        // The file's styles are registered before its nodes are read, so a node may use one
        // declared further down. A style from an included file is known only to nodes read after
        // that include.
        foreach (var style in root.Elements("style"))
        {
            var name = Required(file, style, "name");
            if (!styles.TryAdd(name, style)) throw Error(file, style, $"style « {name} » défini deux fois");
        }
        LoadChildren(file, root, parent, owner);
        loading.Remove(file);
    }

    private void LoadChildren(string file, XElement element, UiNode parent, string? owner)
    {
        foreach (var child in element.Elements())
        {
            switch (child.Name.LocalName)
            {
                case "style": break;
                case "node": LoadNode(file, child, parent, owner); break;
                // The path is relative to the including file, and the included nodes go under the
                // same parent with the same owner.
                case "include": LoadFile(Path.Combine(Path.GetDirectoryName(file)!, Required(file, child, "file")), parent, owner); break;
                case "template": LoadTemplate(file, child); break;
                default:
                    // Under a node, the other elements are its components, which LoadNode has
                    // already added; directly under the scene they are errors.
                    if (element.Name.LocalName == "scene") throw Error(file, child, $"élément inattendu <{child.Name.LocalName}>");
                    break;
            }
        }
    }

    private void LoadTemplate(string file, XElement element)
    {
        var name = Required(file, element, "name");
        var nodes = element.Elements("node").ToList();
        if (nodes.Count != 1) throw Error(file, element, $"le modèle « {name} » doit contenir exactement un <node>");
        if (templates.ContainsKey(name)) throw Error(file, element, $"modèle « {name} » défini deux fois");
        // The root gets a throwaway parent, which keeps the template out of the scene's tree. The
        // owner name marks its nodes so that references outside the template do not match them.
        var root = LoadNode(file, nodes[0], new UiNode("template"), owner: name);
        templates[name] = new UiTemplate(name, root);
    }

    /// <summary>
    /// Order decides who wins: styles from left to right, then the node's own attributes and
    /// components. When a style and the node set the same field, both values are applied in that
    /// order and the node's stays.
    /// </summary>
    private UiNode LoadNode(string file, XElement element, UiNode parent, string? owner)
    {
        var node = new UiNode(Required(file, element, "name"));
        allNodes.Add((node, owner));
        ownerOf[node] = owner;
        if (element.Attribute("style") is { } style)
            foreach (var name in ValueParser.SplitItems(style.Value)) ApplyStyle(file, element, node, name);
        ApplyNodeAttributes(file, element, node);
        foreach (var part in element.Elements().Where(e => e.Name.LocalName is not ("node" or "include" or "template")))
            AddComponent(file, part, node, styled: false);
        parent.AddChildLast(node);
        LoadChildren(file, element, node, owner);
        return node;
    }

    private void ApplyStyle(string file, XElement user, UiNode node, string name)
    {
        if (!styles.TryGetValue(name, out var style)) throw Error(file, user, $"style inconnu « {name} »");
        ApplyNodeAttributes(file, style, node);
        foreach (var part in style.Elements()) AddComponent(file, part, node, styled: true);
    }

    /// <summary>
    /// Sets the values at once instead of queuing them. Tag and shown are taken literally, while
    /// the other attributes have settings expanded first.
    /// </summary>
    private void ApplyNodeAttributes(string file, XElement element, UiNode node)
    {
        foreach (var attribute in element.Attributes())
        {
            switch (attribute.Name.LocalName)
            {
                case "name" or "style": break;
                case "tag": node.Tag = attribute.Value; break;
                case "shown": node.SetActive(Parse(file, attribute, typeof(bool), attribute.Value) is true); break;
                default:
                    var slot = FieldSlot.Find(typeof(UiNode), attribute.Name.LocalName)
                        ?? throw Error(file, attribute, $"attribut de nœud inconnu « {attribute.Name.LocalName} »");
                    slot.Set(node, Parse(file, attribute, slot.Type, Expand(file, attribute, attribute.Value)));
                    break;
            }
        }
    }

    /// <summary>A part or script; the node's own element adds to the one its style gave, if any.</summary>
    private void AddComponent(string file, XElement element, UiNode node, bool styled)
    {
        if (!types.TryGet(element.Name.LocalName, out var type, out var problem)) throw Error(file, element, problem!);
        // Extends a component of exactly this type if a style created it. Without one, two
        // elements of the same type give two components.
        var component = node.Components.FirstOrDefault(c => c.GetType() == type && fromStyle.Contains(c))
            ?? node.Add((NodeComponent)Activator.CreateInstance(type)!);
        if (styled) fromStyle.Add(component);
        foreach (var attribute in element.Attributes())
            Queue(file, attribute, component, attribute.Name.LocalName, attribute.Value, items: null);
        foreach (var fieldElement in element.Elements())
        {
            // With item elements, each item stays whole even if it contains spaces; null tells
            // Apply to split the text instead.
            var items = fieldElement.Elements("item").Select(i => i.Value).ToList();
            Queue(file, fieldElement, component, fieldElement.Name.LocalName, fieldElement.Value, items.Count > 0 ? items : null);
        }
    }

    private void Queue(string file, XObject where, NodeComponent component, string fieldName, string text, List<string>? items)
    {
        // The member is looked up now, so an unknown field fails during reading; its value waits
        // until the whole tree exists.
        var slot = FieldSlot.Find(component.GetType(), fieldName)
            ?? throw Error(file, where, $"champ inconnu « {fieldName} » sur {component.GetType().Name}");
        pending.Add(new PendingValue(file, where, component, slot, text, items, ValueParser.IsReference(slot.Type)));
    }

    private void Apply(PendingValue v)
    {
        object? value;
        if (ValueParser.ElementType(v.Slot.Type) is not null)
        {
            // The text is expanded before it is split, so a setting worth "a b" gives two items,
            // whereas an item element that expands to "a b" remains one.
            var items = v.Items ?? ValueParser.SplitItems(Expand(v.File, v.Where, v.Text));
            value = ValueParser.ParseList(v.Slot.Type, items.Select(i => Expand(v.File, v.Where, i)).ToList(),
                (type, item) => ParseOne(v, type, item));
        }
        else value = ParseOne(v, v.Slot.Type, Expand(v.File, v.Where, v.Text));
        // A setter's refusal is reported at the value's place in the XML, with the setter's own
        // message rather than the reflection wrapper's.
        try { v.Slot.Set(v.Component, value); }
        catch (Exception e) when (e is ArgumentException or TargetInvocationException)
        {
            throw Error(v.File, v.Where, $"valeur refusée pour « {v.Slot.Name} » : {(e.InnerException ?? e).Message}");
        }
    }

    /// <summary>
    /// The types resolved by name here must match those of ValueParser.IsReference, which decides
    /// what is applied in the first pass.
    /// </summary>
    private object? ParseOne(PendingValue v, Type type, string text)
    {
        if (type == typeof(UiNode)) return ResolveNode(v, text);
        if (type == typeof(UiTemplate))
            return templates.TryGetValue(text, out var t) ? t : throw Error(v.File, v.Where, $"modèle inconnu « {text} »");
        if (type == typeof(MethodBinding)) return ResolveBinding(v, text);
        if (type.IsSubclassOf(typeof(NodeComponent)))
            return ResolveNode(v, text).Get(type) ?? throw Error(v.File, v.Where, $"« {text} » ne porte pas de {type.Name}");
        return Parse(v.File, v.Where, type, text);
    }

    /// <summary>"Node:Script.Method": a public method of a component of that node.</summary>
    private MethodBinding ResolveBinding(PendingValue v, string text)
    {
        // For "Menu/Ok:Panel.Open" the colon is at 7 and the dot at 13, giving node "Menu/Ok",
        // type "Panel" and method "Open". A missing node name, or no dot after the colon, is
        // refused.
        int colon = text.LastIndexOf(':'), dot = text.LastIndexOf('.');
        if (colon <= 0 || dot < colon) throw Error(v.File, v.Where, $"liaison « {text} » : attendu Nœud:Script.Méthode");
        var node = ResolveNode(v, text[..colon]);
        var typeName = text[(colon + 1)..dot];
        var method = text[(dot + 1)..];
        var target = node.Components.FirstOrDefault(c => c.GetType().Name == typeName)
            ?? throw Error(v.File, v.Where, $"« {node.Name} » ne porte pas de {typeName}");
        // Checked at load time so that a wrong method name stops the scene with its line, not the
        // first event that invokes it.
        if (MethodBinding.Resolve(target.GetType(), method) is null)
            throw Error(v.File, v.Where, $"{typeName} n'a pas de méthode publique « {method} »");
        return new MethodBinding(target, method);
    }

    /// <summary>A node by name, or by a path A/B/C of a node C under B under A; inside a template first.</summary>
    private UiNode ResolveNode(PendingValue v, string reference)
    {
        var owner = OwnerOf(v.Component.Node);
        var path = reference.Split('/');
        var matches = Matching(path, owner);
        // The whole scene is tried only when the template has no match. Two matches inside the
        // template are ambiguous at once, even if the scene holds just one.
        if (matches.Count == 0 && owner is not null) matches = Matching(path, null);
        return matches.Count switch
        {
            1 => matches[0],
            0 => throw Error(v.File, v.Where, $"nœud introuvable « {reference} »"),
            _ => throw Error(v.File, v.Where, $"nom ambigu « {reference} » ({matches.Count} nœuds) : donnez un chemin A/B/C"),
        };
    }

    private string? OwnerOf(UiNode node) => ownerOf.GetValueOrDefault(node);

    /// <summary>
    /// Compares the last part of the path with the node's name, then checks the ancestors. A null
    /// owner selects the nodes outside templates.
    /// </summary>
    private List<UiNode> Matching(string[] path, string? owner) =>
        allNodes.Where(e => e.Owner == owner && e.Node.Name == path[^1] && NodePath.HasAncestors(e.Node, path))
            .Select(e => e.Node).ToList();

    private string Expand(string file, XObject where, string text)
    {
        try { return settings.Expand(text); }
        catch (KeyNotFoundException e) { throw Error(file, where, e.Message); }
    }

    private static object? Parse(string file, XObject where, Type type, string text)
    {
        try { return ValueParser.ParseSimple(type, text); }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            throw Error(file, where, $"valeur « {text} » invalide ({type.Name}) : {e.Message}");
        }
    }

    /// <summary>
    /// An empty attribute counts as missing.
    /// </summary>
    private static string Required(string file, XElement element, string attribute) =>
        element.Attribute(attribute)?.Value is { Length: > 0 } v
            ? v
            : throw Error(file, element, $"<{element.Name.LocalName}> sans attribut « {attribute} »");

    /// <summary>
    /// The line number is available because LoadFile reads the XML with SetLineInfo.
    /// </summary>
    private static SceneException Error(string file, XObject where, string problem) =>
        new(Path.GetFileName(file), ((IXmlLineInfo)where).LineNumber, problem);

    /// <summary>
    /// Where keeps the XML object so that an error found in the second phase can still name its
    /// line.
    /// </summary>
    private sealed record PendingValue(string File, XObject Where, NodeComponent Component, FieldSlot Slot,
        string Text, IReadOnlyList<string>? Items, bool IsReference);
}
