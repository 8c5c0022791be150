namespace Vitrine.Platform.Nodes;

/// <summary>Keys that send the keyboard focus to this control ("ctrl+F", any case), from anywhere in its layer.</summary>
public sealed class Shortcut : NodeComponent
{
    public string Keys = "";

    public bool Matches(string keys) => string.Equals(Keys, keys, StringComparison.OrdinalIgnoreCase);
}
