using System.Numerics;

namespace Vitrine.Platform.Nodes;

/// <summary>Size, rotation and the layout mark, which a change of size sets on the node and its ancestors for the next layout pass.</summary>
public sealed partial class UiNode
{
    private float width = 100, height = 30;

    public float Width { get => width; set { if (width != value) { width = value; MarkLayoutDirty(); } } }
    public float Height { get => height; set { if (height != value) { height = value; MarkLayoutDirty(); } } }

    /// <summary>Rotation angles in degrees around x, y and z (z turns the node in the screen plane).</summary>
    public Vector3 Rotation { get; set; }

    /// <summary>Set when something that affects layout changed; cleared by the layout pass.</summary>
    public bool LayoutDirty { get; internal set; } = true;

    /// <summary>Marks this node and every ancestor: a hidden node may stay dirty under a clean parent, so no early stop.</summary>
    public void MarkLayoutDirty()
    {
        for (var n = this; n is not null; n = n.Parent) n.LayoutDirty = true;
        if (Stage is not null) Stage.LayoutDirty = true;
    }

    /// <summary>Asks for this node's layout to be computed before anything reads it again.</summary>
    public void RebuildLayoutNow()
    {
        MarkLayoutDirty();
        Stage?.Layout?.Invoke(this);
    }

    internal void CopyTransformFrom(UiNode source)
    {
        width = source.width;
        height = source.height;
        Rotation = source.Rotation;
        CopyLayoutFrom(source);
    }

    partial void CopyLayoutFrom(UiNode source);
}
