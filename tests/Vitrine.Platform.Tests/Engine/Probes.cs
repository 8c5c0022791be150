using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.Platform.Tests.Engine;

/// <summary>Scripts that record what the engine did to them, in one shared journal.</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();
    public void Add(string line) => Lines.Add(line);
}

public sealed class RecordingScript : NodeScript, IClickHandler
{
    public Journal? Journal;
    public string Label = "";
    public UiNode? Target;
    public List<UiNode> Targets = new();
    public RecordingScript? Peer;

    protected override void OnStart() => Journal?.Add($"start {Label}");
    protected override void OnFrame() => Journal?.Add($"frame {Label}");
    public void OnClick(UiNode hit) => Journal?.Add($"click {Label} hit={hit.Name}");
    public void Poke() => Journal?.Add($"poke {Label}");
}

/// <summary>Listens to its node's input box from its start hook on, as the search field's script does.</summary>
public sealed class EditWatcher : NodeScript, IClickHandler
{
    public Journal? Journal;

    protected override void OnStart()
    {
        Journal?.Add("start");
        var box = Node.Get<InputBox>()!;
        box.EndEdited += text => Journal?.Add($"end {text}");
        box.Submitted += text => Journal?.Add($"submit {text}");
    }

    public void OnClick(UiNode hit) => Journal?.Add("click");
}

public sealed class PlainScript : NodeScript
{
    public string Value = "";
}

/// <summary>A click handler that destroys its own node, as a rebuild does with the control that started it.</summary>
public sealed class DestroyingScript : NodeScript, IClickHandler
{
    public void OnClick(UiNode hit) => Node.Destroy();
}

/// <summary>One field of each kind the cloner treats apart: values, strings, node references, lists, read-only.</summary>
public sealed class FieldKindsScript : NodeScript
{
    public int Count;
    public (int, string) Pair;
    public string Label = "";
    public UiNode? Inside;
    public UiNode? Outside;
    public List<UiNode> Nodes = new();
    public readonly List<UiNode> Kept = new();
}

/// <summary>A field that may hold a collection of any kind: the cloner sees its value's own type.</summary>
public sealed class HoldingScript : NodeScript
{
    public object? Held;
}
