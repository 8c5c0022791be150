/*
 * Checks when LabelTextCache gives a label slots in the atlas and when it takes them back, with
 * CountingPages in place of the GPU and FakeFace in place of a font. Each call to Frame plays one
 * drawn frame: BeginFrame once, then Slots for each label. A label has to be drawn unchanged in
 * two frames before the third gets slots, so the number and order of Frame calls matter in each
 * test.
 */
using Raylib_cs;
using Vitrine.Desktop.Rendering;
using Vitrine.Desktop.Text;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Tests.Rendering;

public class LabelTextCacheTests
{
    /// <summary>Pages as the GPU would hold them, counted; uploads checked against their slot.</summary>
    private sealed class CountingPages : IAtlasPages
    {
        private int lastId;
        public HashSet<int> Alive { get; } = new();
        public int Uploads { get; private set; }

        public int Create(int width, int height)
        {
            Alive.Add(++lastId);
            return lastId;
        }

        public void Release(int page) => Assert.True(Alive.Remove(page), "page libérée deux fois ou jamais créée");
        public Texture2D TextureOf(int page) => default;

        public void Upload(int page, PackedRect rect, byte[] grayAlpha)
        {
            Assert.Contains(page, Alive);
            // Two bytes for each pixel, gray then alpha.
            Assert.Equal(rect.Width * rect.Height * 2, grayAlpha.Length);
            Uploads++;
        }
    }

    private readonly CountingPages pages = new();
    private readonly TextAtlas atlas;
    private readonly LabelTextCache cache;
    private readonly Dictionary<TextLabel, (int Revision, List<TextLine> Lines)> wrapped = new();
    private ITextFace face = new FakeFace();

    public LabelTextCacheTests()
    {
        atlas = new TextAtlas(pages);
        cache = new LabelTextCache(atlas);
    }

    /// <summary>
    /// Each label gets a node of its own, so a test can destroy one without touching the others.
    /// </summary>
    private static TextLabel Label(string text) => new UiNode("Texte").Add(new TextLabel { Text = text });

    /// <summary>The label's lines, the same list while its text is unchanged, as the window's line cache gives them.</summary>
    private List<TextLine> LinesOf(TextLabel label)
    {
        // Only the revision is compared: after a change of face the same list comes back, and the
        // cache must notice the new face from its own argument.
        if (!wrapped.TryGetValue(label, out var entry) || entry.Revision != label.Revision)
            wrapped[label] = entry = (label.Revision, TextWrap.Lines(label.Text, face));
        return entry.Lines;
    }

    /// <summary>One frame drawing the labels: what each one is drawn from (null: its glyphs).</summary>
    private AtlasSlot[]?[] Frame(params TextLabel[] labels)
    {
        cache.BeginFrame();
        return labels.Select(label => cache.Slots(label, face, LinesOf(label))).ToArray();
    }

    [Fact]
    public void A_label_drawn_twice_unchanged_is_drawn_from_the_atlas_and_a_text_changing_every_frame_stays_glyphs()
    {
        var title = Label("Chaudière\n\nà granulés");
        var counter = Label("Image 0");
        for (int frame = 0; frame < 2; frame++)
        {
            counter.Text = $"Image {frame}";
            Assert.All(Frame(title, counter), Assert.Null);
        }
        for (int frame = 2; frame < 6; frame++)
        {
            counter.Text = $"Image {frame}";
            var slots = Frame(title, counter);
            Assert.Equal(new[] { false, true, false }, slots[0]!.Select(s => s.IsEmpty)); // the empty line takes no room
            Assert.Null(slots[1]);
        }
        // The title's two non-empty lines are uploaded once and reused over four frames; the
        // counter uploads nothing.
        Assert.Equal(2, pages.Uploads);
        Assert.Equal(2, atlas.SlotCount);
    }

    [Fact]
    public void A_new_text_or_font_gives_the_slots_back_at_once_and_is_cached_again_once_steady()
    {
        var label = Label("Pompe à chaleur");
        // The third frame puts the label in the atlas, so the new text below has a slot to give
        // back.
        for (int frame = 0; frame < 3; frame++) Frame(label);
        label.Text = "Pompe à chaleur air/eau";
        Assert.Null(Frame(label)[0]);
        Assert.Equal(0, atlas.SlotCount);
        Frame(label);
        Assert.NotNull(Frame(label)[0]);

        // The text and its lines stay the same here; the new face alone must make the slot stale.
        face = new FakeFace(new InkReach(1, 2, 3, 6));
        Assert.Null(Frame(label)[0]);
        Assert.Equal(0, atlas.SlotCount);
        Assert.Empty(pages.Alive); // the emptied page is released
    }

    [Fact]
    public void A_destroyed_label_and_one_not_drawn_for_a_while_are_released_with_their_pages()
    {
        var destroyed = Label("Poêle à bois");
        var hidden = Label("Insert cheminée");
        var shown = Label("Radiateur");
        for (int frame = 0; frame < 3; frame++) Frame(destroyed, hidden, shown);
        Assert.Equal(3, atlas.SlotCount);

        destroyed.Node.Destroy();
        // The destroyed label is no longer passed in, yet its slot goes.
        Frame(hidden, shown);
        Assert.Equal(2, atlas.SlotCount);
        // Runs KeepFrames + 1 times, one frame more than an undrawn label is kept.
        for (int frame = 0; frame <= LabelTextCache.KeepFrames; frame++) Frame(shown);
        Assert.Equal((1, 1), (atlas.SlotCount, cache.Count));

        shown.Node.Destroy();
        // With no label to draw, this frame is BeginFrame alone, which therefore does the
        // releasing.
        Frame();
        Assert.Equal((0, 0), (atlas.SlotCount, cache.Count));
        Assert.Empty(pages.Alive);
    }

    [Fact]
    public void While_the_atlas_is_full_labels_draw_glyphs_and_take_freed_room_later()
    {
        face = new FakeFace(new InkReach(0, 1, 3, 1000)); // a line of 340 characters fills a page
        // One label more than there are pages, each filling a page, so exactly one finds no room.
        var labels = Enumerable.Range(0, TextAtlas.MaxPages + 1).Select(_ => Label(new string('a', 340))).ToArray();
        for (int frame = 0; frame < 3; frame++) Frame(labels);
        var last = Frame(labels);
        Assert.Equal(TextAtlas.MaxPages, pages.Alive.Count);
        Assert.Equal(TextAtlas.MaxPages, last.Count(slots => slots is not null));
        Assert.Null(last[^1]);

        labels[0].Node.Destroy();
        var waiting = labels[1..];
        int frames = 0;
        // Counts the frames in which the last label still draws glyphs. If it never got room, the
        // loop would end with frames at RetryFrames + 4, outside the range checked below.
        while (Frame(waiting)[^1] is null && frames++ <= LabelTextCache.RetryFrames + 2) { }
        Assert.InRange(frames, 1, LabelTextCache.RetryFrames + 2);
        // The page freed by the destroyed label is in use again, and the limit still holds.
        Assert.Equal(TextAtlas.MaxPages, pages.Alive.Count);
    }
}
