/*
 * Checks how ShelfPacker places rectangles in a fixed area by calling TryAdd and Remove and
 * reading back positions and Count. Each test builds its own packer, so the order of additions
 * inside a test decides the layout that its later assertions rely on. A shelf is seen from outside
 * as rectangles sharing one Y.
 */
using Vitrine.Desktop.Rendering;

namespace Vitrine.Desktop.Tests.Rendering;

public class ShelfPackerTests
{
    private static bool Overlap(PackedRect a, PackedRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void Rectangles_stay_inside_never_overlap_and_lines_of_one_height_share_shelves()
    {
        // The sizes nearly fill the area: two 40s on the first shelf, the third 40 and the 50 on a
        // second, both 12-high ones on a third. That uses 20 + 20 + 12 = 52 of the 60 in height.
        var packer = new ShelfPacker(100, 60);
        var taken = new List<PackedRect>();
        foreach (var (w, h) in new[] { (40, 20), (40, 20), (40, 20), (30, 12), (60, 12), (50, 20) })
        {
            Assert.True(packer.TryAdd(w, h, out var rect));
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + w <= 100 && rect.Y + h <= 60, $"{rect} sort de l'espace");
            Assert.DoesNotContain(taken, other => Overlap(other, rect));
            taken.Add(rect);
        }
        Assert.Equal(taken[0].Y, taken[1].Y);
        Assert.Equal(taken[3].Y, taken[4].Y);
        Assert.Equal(6, packer.Count);
        Assert.False(packer.TryAdd(101, 1, out _));     // wider than the area
        // The 20-high shelves have 20 and 10 of width left, and only 8 of height remains.
        Assert.False(packer.TryAdd(60, 20, out _));     // no shelf has room and no height is left
    }

    [Fact]
    public void Freed_rectangles_are_taken_again_and_emptied_shelves_give_their_height_back()
    {
        var packer = new ShelfPacker(100, 40);
        packer.TryAdd(50, 20, out var a);
        packer.TryAdd(50, 20, out var b);
        packer.TryAdd(100, 20, out var c);
        // a and b fill the first 20-high shelf and c fills the second, so even a narrow rectangle
        // is refused until something is removed.
        Assert.False(packer.TryAdd(10, 20, out _));

        packer.Remove(a);
        Assert.True(packer.TryAdd(30, 20, out var gap));
        Assert.Equal((a.X, a.Y), (gap.X, gap.Y));

        foreach (var rect in new[] { gap, b, c }) packer.Remove(rect);
        Assert.Equal(0, packer.Count);
        // This succeeds only if the two emptied 20-high shelves become one free 40-high space
        // again.
        Assert.True(packer.TryAdd(100, 40, out var whole)); // the full height, as at the start
        Assert.Equal(0, whole.Y);
    }

    [Fact]
    public void A_shelf_in_use_takes_only_rectangles_close_to_its_height()
    {
        var packer = new ShelfPacker(100, 100);
        packer.TryAdd(10, 40, out var tall);
        Assert.True(packer.TryAdd(10, 12, out var small));
        Assert.NotEqual(tall.Y, small.Y);              // a short line opens a shelf of its own
        Assert.True(packer.TryAdd(10, 36, out var near));
        Assert.Equal(tall.Y, near.Y);                  // a little shorter fits the tall shelf
    }
}
