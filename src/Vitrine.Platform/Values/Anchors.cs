namespace Vitrine.Platform.Values;

/// <summary>What a node's X (and Right) hold it by in its parent; see <see cref="Nodes.UiNode.AnchorX"/>.</summary>
public enum HorizontalAnchor { Left, Center, Right, Stretch }

/// <summary>What a node's Y (and Bottom) hold it by in its parent; see <see cref="Nodes.UiNode.AnchorY"/>.</summary>
public enum VerticalAnchor { Top, Middle, Bottom, Stretch }

/// <summary>The way a stack lays its children one after the other: down, or to the right.</summary>
public enum StackDirection { Vertical, Horizontal }

/// <summary>Where a stack puts its children along its direction when they leave room.</summary>
public enum StackAlign { Start, Center, End }
