namespace Vitrine.Platform.Scenes;

/// <summary>A scene that cannot be loaded: the message names the file, the line and what is wrong.</summary>
public sealed class SceneException : Exception
{
    public SceneException(string file, int line, string problem)
        : base($"{file}:{line}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    public string Problem { get; }
}
