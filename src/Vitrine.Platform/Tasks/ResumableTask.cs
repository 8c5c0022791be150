namespace Vitrine.Platform.Tasks;

/// <summary>A named chain of steps on the UI thread; a step that throws ends this task only.</summary>
public sealed class ResumableTask
{
    internal ResumableTask(string name, Task task)
    {
        Name = name;
        Task = task;
    }

    public string Name { get; }
    public Task Task { get; }
    public bool IsFinished => Task.IsCompleted;
}
