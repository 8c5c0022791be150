namespace Vitrine.Platform.Runner;

/// <summary>A frame driver with commands of its own (the window's pointer, keys and views), tried after the runner's.</summary>
public interface IDriverCommands
{
    /// <summary>Runs the command and returns true, or returns false when it is not one of these commands.
    /// A failure throws <see cref="InvalidOperationException"/> with the reason.</summary>
    bool TryRun(string command, IReadOnlyList<string> args, TextWriter output);
}
