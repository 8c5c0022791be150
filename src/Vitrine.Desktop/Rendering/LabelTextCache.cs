using System.Numerics;
using Raylib_cs;
using Vitrine.Desktop.Text;
using Vitrine.Platform.Parts;

namespace Vitrine.Desktop.Rendering;

/// <summary>
/// Labels' lines kept as pictures in the <see cref="TextAtlas"/>, so that a line costs one quad instead of
/// one per glyph. A label goes into the atlas once it is drawn a second frame with the same lines (a text
/// that changes every frame stays glyphs) and is drawn from there from the next frame on. Its slots are
/// given back when its lines change (text, font, box), when its node is destroyed, or once it has not been
/// drawn for <see cref="KeepFrames"/> frames. While the atlas is full, labels draw glyphs.
/// </summary>
public sealed class LabelTextCache(TextAtlas atlas)
{
    public const int KeepFrames = 300, RetryFrames = 60;
    private readonly Dictionary<TextLabel, Entry> entries = new();
    private readonly List<Entry> queued = new(), gone = new();
    private int frame;

    public int Count => entries.Count;

    /// <summary>Before the frame's drawing (see <see cref="TextAtlas.Render"/>): renders what was queued, drops what is gone.</summary>
    public void BeginFrame()
    {
        frame++;
        foreach (var entry in queued)
        {
            if (entry.Slots is null || entry.Ready) continue; // its lines changed again, or it was queued twice
            foreach (var line in entry.AtlasLines()) atlas.Render(line);
            entry.Ready = true;
        }
        queued.Clear();
        DropGone();
    }

    /// <summary>Where each of the label's lines is in the atlas (an empty slot for an empty line), or null to draw its glyphs this frame.</summary>
    public AtlasSlot[]? Slots(TextLabel label, ITextFace face, List<TextLine> lines)
    {
        if (!entries.TryGetValue(label, out var entry)) entries[label] = entry = new Entry(label);
        entry.LastDrawn = frame;
        if (!ReferenceEquals(entry.Lines, lines) || entry.Face != face) Reset(entry, face, lines);
        if (entry.Ready) return entry.Slots;
        if (entry.Slots is null && frame > entry.Since) Queue(entry);
        return null;
    }

    /// <summary>A line from its slot, at the point where its glyphs would have been drawn.</summary>
    public void Draw(DrawList list, AtlasSlot slot, ITextFace face, Vector2 at, Color color)
    {
        if (!slot.IsEmpty) atlas.Draw(list, slot, at - new Vector2(face.Reach.Left, face.Reach.Up) / face.Scale, color, face.Scale);
    }

    private void Reset(Entry entry, ITextFace face, List<TextLine> lines)
    {
        Release(entry);
        (entry.Face, entry.Lines, entry.Since) = (face, lines, frame);
    }

    private void Queue(Entry entry)
    {
        var slots = new AtlasSlot[entry.Lines!.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            var line = entry.Lines[i];
            if (line.Codepoints.Length == 0) continue;
            var (width, height) = entry.Face!.Reach.Around(line, entry.Face.Scale);
            if (atlas.TryAdd(width, height, out slots[i])) continue;
            foreach (var taken in slots[..i]) if (!taken.IsEmpty) atlas.Remove(taken);
            entry.Since = frame + RetryFrames;
            return;
        }
        entry.Slots = slots;
        queued.Add(entry);
    }

    private void DropGone()
    {
        foreach (var entry in entries.Values)
            if (entry.Label.Node?.IsDestroyed != false || frame - entry.LastDrawn > KeepFrames) gone.Add(entry);
        foreach (var entry in gone)
        {
            Release(entry);
            entries.Remove(entry.Label);
        }
        gone.Clear();
    }

    private void Release(Entry entry)
    {
        if (entry.Slots is not null)
            foreach (var slot in entry.Slots) if (!slot.IsEmpty) atlas.Remove(slot);
        (entry.Slots, entry.Ready) = (null, false);
    }

    private sealed class Entry(TextLabel label)
    {
        public TextLabel Label { get; } = label;
        public ITextFace? Face;
        public List<TextLine>? Lines;
        public AtlasSlot[]? Slots;
        public bool Ready;

        /// <summary>The frame its lines were first drawn, or a later one to try again after the atlas was full.</summary>
        public int Since;
        public int LastDrawn;

        public IEnumerable<AtlasLine> AtlasLines() =>
            Slots!.Select((slot, i) => new AtlasLine(slot, Face!, Lines![i])).Where(line => !line.Slot.IsEmpty);
    }
}
