namespace Vitrine.Platform.Layout;

public enum HorizontalAnchor { Left, Center, Right, Stretch }

public enum VerticalAnchor { Top, Middle, Bottom, Stretch }

public enum StackDirection { Vertical, Horizontal }

/// <summary>Where a stack puts its children along its direction when they leave room.</summary>
public enum StackAlign { Start, Center, End }
