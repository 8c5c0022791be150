using Microsoft.AspNetCore.Http;

namespace Vitrine.App.Tests.Harness;

/// <summary>
/// Sits before every answer of the test's server: records the paths asked for, can hold answers until
/// the test releases them (in the order it chooses) and can make a path fail with a 500.
/// </summary>
public sealed class AnswerGate
{
    private readonly object gate = new();
    private readonly List<HeldAnswer> held = new();
    private readonly HashSet<string> heldPaths = new();
    private readonly Dictionary<string, int> failures = new();
    private readonly List<string> requests = new();
    private readonly List<(string Path, int Status, string Encoding)> answers = new();
    private bool holdAll;

    /// <summary>Every path asked for so far, in order of arrival.</summary>
    public IReadOnlyList<string> Requests { get { lock (gate) return requests.ToList(); } }

    /// <summary>The status and Content-Encoding ("" for none) of every answer sent to that path, in order.</summary>
    public IReadOnlyList<(int Status, string Encoding)> AnswersTo(string path)
    {
        lock (gate) return answers.Where(a => a.Path == path).Select(a => (a.Status, a.Encoding)).ToList();
    }

    /// <summary>Answers waiting for a release whose client is still waiting for them.</summary>
    public int HeldCount { get { lock (gate) return held.Count; } }

    /// <summary>Every answer waits until released.</summary>
    public void HoldAll() { lock (gate) holdAll = true; }

    /// <summary>Answers to this path wait until released (never, for a time-out).</summary>
    public void Hold(string path) { lock (gate) heldPaths.Add(path); }

    /// <summary>The next <paramref name="times"/> answers to this path are a 500 with an empty body.</summary>
    public void Fail(string path, int times = int.MaxValue) { lock (gate) failures[path] = times; }

    /// <summary>Lets the oldest held answer to <paramref name="path"/> go, waiting for its request to arrive.</summary>
    public void Release(string path, TimeSpan wait)
    {
        var end = DateTime.UtcNow + wait;
        while (true)
        {
            lock (gate)
            {
                var answer = held.FirstOrDefault(h => h.Path == path);
                if (answer is not null)
                {
                    held.Remove(answer);
                    answer.Go.TrySetResult();
                    return;
                }
            }
            if (DateTime.UtcNow > end)
                throw new TimeoutException($"aucune requête « {path} » retenue ; reçues : {string.Join(", ", Requests)}");
            Thread.Sleep(2);
        }
    }

    /// <summary>Stops holding and lets every held answer go (before the server stops).</summary>
    public void ReleaseAll()
    {
        lock (gate)
        {
            holdAll = false;
            heldPaths.Clear();
            foreach (var answer in held) answer.Go.TrySetResult();
            held.Clear();
        }
    }

    internal Task BeforeResponse(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        HeldAnswer answer;
        context.Response.OnStarting(() =>
        {
            lock (gate) answers.Add((path, context.Response.StatusCode, context.Response.Headers.ContentEncoding.ToString()));
            return Task.CompletedTask;
        });
        lock (gate)
        {
            requests.Add(path);
            if (failures.TryGetValue(path, out var left) && left > 0)
            {
                failures[path] = left - 1;
                throw new InvalidOperationException($"échec voulu par le test pour {path}");
            }
            if (!holdAll && !heldPaths.Contains(path)) return Task.CompletedTask;
            answer = new HeldAnswer(path);
            held.Add(answer);
        }
        // A client that gave up (its time-out) no longer waits for this answer.
        context.RequestAborted.Register(() =>
        {
            lock (gate) held.Remove(answer);
            answer.Go.TrySetResult();
        });
        return answer.Go.Task;
    }

    private sealed class HeldAnswer(string path)
    {
        public string Path { get; } = path;
        public TaskCompletionSource Go { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
