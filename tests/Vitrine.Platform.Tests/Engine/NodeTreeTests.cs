/*
 * Checks the node tree through a test stage: when start and frame hooks run, what finds can see,
 * what a clone copies, and where clicks go. Most tests attach recording scripts that write to one
 * shared journal, then compare the whole journal, so order and absence are checked together. Hooks
 * run when the test runs frames, or just before an event reaches a node that has not started yet.
 */
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.Platform.Tests.Engine;

public class NodeTreeTests
{
    [Fact]
    public void Start_runs_at_the_next_frame_before_frame_hooks_never_inside_clone_or_show()
    {
        using var t = new TestStage();
        var journal = new Journal();
        var templateRoot = new UiNode("Tile");
        templateRoot.Add(new RecordingScript { Journal = journal, Label = "tile" });
        var template = new UiTemplate("tile", templateRoot);
        var list = t.Add("List");

        // The label is changed after cloning: "start clone" in the journal, rather than "start
        // tile", proves that Clone did not run the start hook.
        var clone = list.Clone(template);
        clone.Get<RecordingScript>()!.Label = "clone";
        journal.Add("after clone");
        var hidden = t.Add("Hidden");
        hidden.Hide();
        hidden.Add(new RecordingScript { Journal = journal, Label = "hidden" });
        t.Frames();
        journal.Add("after frame 1");
        hidden.Show();
        journal.Add("after show");
        t.Frames();

        // In the second frame "start hidden" comes before "frame clone", although the clone joined
        // first: waiting start hooks run ahead of the frame hooks, not node by node.
        Assert.Equal(new[]
        {
            "after clone", "start clone", "frame clone", "after frame 1",
            "after show", "start hidden", "frame clone", "frame hidden",
        }, journal.Lines);
    }

    [Fact]
    public void A_node_shown_under_a_hidden_parent_starts_only_when_the_parent_is_shown()
    {
        using var t = new TestStage();
        var journal = new Journal();
        var parent = t.Add("Parent");
        parent.Hide();
        var child = t.Add("Child", parent);
        child.Add(new RecordingScript { Journal = journal, Label = "child" });
        // The child is not hidden itself, but its parent is, and that is enough to hold back both
        // hooks.
        t.Frames(2);
        Assert.Empty(journal.Lines);
        parent.Show();
        t.Frames();
        Assert.Equal(new[] { "start child", "frame child" }, journal.Lines);
    }

    [Fact]
    public void Finds_see_shown_nodes_only()
    {
        using var t = new TestStage();
        var a = t.Add("Same");
        a.Tag = "card";
        var b = t.Add("Same");
        b.Tag = "card";
        var hiddenParent = t.Add("Box");
        var c = t.Add("Inner", hiddenParent);
        c.Tag = "card";
        hiddenParent.Hide();
        a.Hide();

        // The first node of that name is hidden, so the find passes over it to the second.
        Assert.Same(b, t.Stage.Find("Same"));
        Assert.Null(t.Stage.Find("Inner"));
        Assert.Same(b, t.Stage.FindWithTag("card"));
        Assert.Equal(new[] { b }, t.Stage.FindAllWithTag("card"));
        // Hiding the parent leaves the child's own flag alone; only its state in the tree changes.
        Assert.True(c.ActiveSelf);
        Assert.False(c.IsShownInTree);
        b.Destroy();
        // No frame has run since the destroy: finds must forget the node at once.
        Assert.Null(t.Stage.Find("Same"));
        Assert.Empty(t.Stage.FindAllWithTag("card"));
    }

    [Fact]
    public void Clone_remaps_references_inside_the_template_and_keeps_outside_ones()
    {
        using var t = new TestStage();
        var outside = t.Add("Outside");
        var root = new UiNode("Card");
        var title = new UiNode("Title");
        title.SetParent(root);
        var script = root.Add(new RecordingScript { Target = title, Targets = { title, outside }, Label = "x" });
        // The peer script sits on another node of the template, so script references need
        // remapping as well as node references.
        var peer = title.Add(new RecordingScript());
        script.Peer = peer;
        var template = new UiTemplate("card", root);

        // Two clones of one template check that the first leaves nothing behind that would disturb
        // the second, and that clones join their parent in order.
        var first = outside.Clone(template);
        var second = outside.Clone(template);

        var copy = first.Get<RecordingScript>()!;
        var copiedTitle = first.GetChild(0);
        Assert.NotSame(title, copiedTitle);
        Assert.Same(copiedTitle, copy.Target);
        // Within one list the inside node is replaced by its copy and the outside one kept. The
        // list itself is new, or a change to one clone's targets would show in the template.
        Assert.Equal(new[] { copiedTitle, outside }, copy.Targets);
        Assert.NotSame(script.Targets, copy.Targets);
        Assert.Same(copiedTitle.Get<RecordingScript>(), copy.Peer);
        Assert.Equal("x", copy.Label);
        Assert.Same(outside, first.Parent);
        Assert.Equal(2, outside.ChildCount);
        Assert.Same(second, outside.GetChild(1));
        // The template's root never joins the stage, so its own scripts are not started by cloning
        // it.
        Assert.Null(root.Stage);
    }

    [Fact]
    public void Clone_copies_every_kind_of_field_alike_on_the_first_copies_and_on_the_many_after()
    {
        using var t = new TestStage();
        var outside = t.Add("Outside");
        var root = new UiNode("Card");
        var inside = new UiNode("Inside");
        inside.SetParent(root);
        var fields = root.Add(new FieldKindsScript
        {
            Count = 7, Pair = (3, "trois"), Label = "carte", Inside = inside, Outside = outside, Nodes = { inside, outside },
        });
        // A read-only field is filled through its list. Its clone must hold the copied node
        // exactly once, in a list that the script's own initializer may already have made.
        fields.Kept.Add(inside);
        var template = new UiTemplate("card", root);

        // Enough copies that the later ones go through the compiled copier, the first ones not.
        for (int i = 0; i < 600; i++)
        {
            var copy = outside.Clone(template);
            var c = copy.Get<FieldKindsScript>()!;
            var copiedInside = copy.GetChild(0);
            // Checked for each copy rather than at the end, so a difference between the early and
            // the later way of copying shows at the copy where it begins.
            Assert.Equal((7, (3, "trois"), "carte"), (c.Count, c.Pair, c.Label));
            Assert.Same(copiedInside, c.Inside);
            Assert.Same(outside, c.Outside);
            Assert.Equal(new[] { copiedInside, outside }, c.Nodes);
            Assert.NotSame(fields.Nodes, c.Nodes);
            Assert.Equal(new[] { copiedInside }, c.Kept);
        }
    }

    [Fact]
    public void Click_goes_to_every_handler_of_the_nearest_node_upwards_in_attachment_order()
    {
        using var t = new TestStage();
        var journal = new Journal();
        var top = t.Add("Top");
        top.Add(new RecordingScript { Journal = journal, Label = "top" });
        var middle = t.Add("Middle", top);
        // This script handles no clicks, so it neither receives the click nor stops the handlers
        // after it.
        middle.Add(new PlainScript());
        middle.Add(new RecordingScript { Journal = journal, Label = "m1" });
        middle.Add(new RecordingScript { Journal = journal, Label = "m2" });
        var leaf = t.Add("Leaf", middle);

        // The leaf has no handler, so the click climbs to Middle and ends there: Top starts but
        // gets no click. The handlers are still told that the leaf was hit.
        t.Stage.Click(leaf);

        // Shown since the last frame: their start hooks run first.
        Assert.Equal(new[] { "start top", "start m1", "start m2", "click m1 hit=Leaf", "click m2 hit=Leaf" }, journal.Lines);
    }

    /// <summary>
    /// All three scripts start before the click is handed out, which is why "start after" is in the
    /// journal. The second handler then destroys the node, and the third must not be called on it.
    /// </summary>
    [Fact]
    public void A_handler_whose_node_an_earlier_handler_of_the_click_destroyed_gets_nothing()
    {
        using var t = new TestStage();
        var journal = new Journal();
        var node = t.Add("Tile");
        node.Add(new RecordingScript { Journal = journal, Label = "first" });
        node.Add(new DestroyingScript());
        node.Add(new RecordingScript { Journal = journal, Label = "after" });

        t.Stage.Click(node);

        Assert.Equal(new[] { "start first", "start after", "click first hit=Tile" }, journal.Lines);
    }

    /// <summary>
    /// The watcher subscribes to the box in its start hook, so an event sent before that hook ran
    /// would be lost. A submit ends the edit first, hence both lines in that case.
    /// </summary>
    [Theory]
    [InlineData("click", new[] { "start", "click" })]
    [InlineData("end of edit", new[] { "start", "end x" })]
    [InlineData("submit", new[] { "start", "end x", "submit x" })]
    public void A_clone_reached_before_any_frame_ran_starts_before_the_event_comes(string how, string[] expected)
    {
        using var t = new TestStage();
        var journal = new Journal();
        var field = new UiNode("Field");
        field.Add(new InputBox());
        field.Add(new EditWatcher());
        var clone = t.Add("List").Clone(new UiTemplate("field", field));
        // The journal can be set after cloning because the start hook has not run yet; otherwise
        // "start" would be missing.
        clone.Get<EditWatcher>()!.Journal = journal;
        var box = clone.Get<InputBox>()!;
        box.SetText("x");

        switch (how)
        {
            case "click": t.Stage.Click(clone); break;
            case "end of edit": box.EndEdit(); break;
            case "submit": box.Submit(); break;
        }

        Assert.Equal(expected, journal.Lines);
    }

    [Fact]
    public void Finds_keep_the_order_nodes_joined_in_through_removals_and_renames()
    {
        using var t = new TestStage();
        var list = t.Add("List");
        var nodes = Enumerable.Range(0, 40).Select(i => t.Add("Tile", list)).ToList();
        for (int i = 0; i < 40; i++) nodes[i].Tag = i % 2 == 0 ? "even" : "odd";
        // Leaves 25 and 30 to 39.
        for (int i = 0; i < 30; i++) if (i != 25) nodes[i].Destroy(); // enough holes to squeeze the sets
        nodes[25].Name = "Other";
        nodes[25].Name = "Tile"; // joins again, now last
        var late = t.Add("Tile", list);

        Assert.Same(nodes[30], t.Stage.Find("Tile"));
        // Renaming away and back puts node 25 behind 30 to 39, but still ahead of the tile added
        // later.
        Assert.Equal([.. nodes.Skip(30), nodes[25], late], t.Stage.AllNamed("Tile"));
        // The tag did not change, so node 25 keeps its first place among the odd ones. Skipping 31
        // and taking every second node gives 31, 33, 35, 37 and 39.
        Assert.Equal([nodes[25], .. nodes.Skip(31).Where((_, i) => i % 2 == 0)], t.Stage.FindAllWithTag("odd"));
        list.DestroyChildrenFrom(0);
        Assert.Empty(t.Stage.AllNamed("Tile"));
        Assert.Null(t.Stage.FindWithTag("even"));
    }

    /// <summary>
    /// Destroying shortens the child list on the way. A loop that compared a rising index with the
    /// shrinking count would stop early and leave some of c2, c3 and c4 behind.
    /// </summary>
    [Fact]
    public void Destroying_children_from_a_position_takes_the_count_first()
    {
        using var t = new TestStage();
        var list = t.Add("List");
        for (int i = 0; i < 5; i++) t.Add($"c{i}", list);
        list.DestroyChildrenFrom(2);
        Assert.Equal(new[] { "c0", "c1" }, list.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_loop_goes_on()
    {
        using var t = new TestStage();
        var journal = new Journal();
        t.Add("Bad").Add(new ThrowingScript());
        t.Add("Good").Add(new RecordingScript { Journal = journal, Label = "good" });
        t.Frames(2);
        // The good script, added after the throwing one, still starts in the same frame and runs
        // in both frames.
        Assert.Equal(new[] { "start good", "frame good", "frame good" }, journal.Lines);
        Assert.Contains(t.Stage.Log.Lines, l => l.Contains("ThrowingScript") && l.Contains("start"));
    }

    /// <summary>
    /// Fails in its start hook only, so the log line must name both this type and the hook.
    /// </summary>
    public sealed class ThrowingScript : NodeScript
    {
        protected override void OnStart() => throw new InvalidOperationException("boom");
    }
}
