using System.Numerics;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Values;

namespace Vitrine.Platform.Tests.Web;

public sealed class FetchQueueTests
{
    /// <summary>A scrolled list of cells 100 high on a screen 300 high; one request at a time.</summary>
    [Fact]
    public async Task The_next_turn_goes_to_the_node_nearest_the_screen_as_it_is_now_scrolled()
    {
        using var test = new TestStage();
        test.Stage.ScreenWidth = 400;
        test.Stage.ScreenHeight = 300;
        var list = test.Add("List");
        (list.AnchorX, list.AnchorY) = (HorizontalAnchor.Stretch, VerticalAnchor.Stretch);
        list.Add(new ScrollView());
        list.Add(new GridLayout { CellWidth = 400, CellHeight = 100 });
        var cells = Enumerable.Range(0, 20).Select(i => test.Add($"c{i}", list)).ToList();
        LayoutPass.Run(test.Stage);
        var queue = new FetchQueue(test.Stage, concurrency: 1);

        var first = queue.Turn(cells[0]);
        // Asked far ones first: the order of asking counts only between equals.
        var waiting = new[] { 19, 12, 8, 5, 6, 13, 18 }.ToDictionary(i => i, i => queue.Turn(cells[i]));
        var granted = new List<int>();
        var current = Granted(test, first);
        for (int turn = 0; turn < waiting.Count; turn++)
        {
            if (turn == 3) list.Get<ScrollView>()!.Offset = new Vector2(0, 1700);
            current.Dispose();
            test.Frames();
            var next = waiting.Single(w => w.Value.IsCompleted && !granted.Contains(w.Key));
            granted.Add(next.Key);
            current = await next.Value;
        }

        // 5, 6, 8 nearest the top; then scrolled to the end, where 18 and 19 show (ties in the order asked).
        Assert.Equal([5, 6, 8, 19, 18, 13, 12], granted);
        Assert.Equal(0, queue.Waiting);
    }

    private static IDisposable Granted(TestStage test, Task<IDisposable> turn)
    {
        test.Frames();
        Assert.True(turn.IsCompleted);
        return turn.Result;
    }
}
