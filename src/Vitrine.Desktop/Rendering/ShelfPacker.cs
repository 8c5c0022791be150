namespace Vitrine.Desktop.Rendering;

/// <summary>A rectangle taken in a packer's area.</summary>
public readonly record struct PackedRect(int X, int Y, int Width, int Height);

/// <summary>
/// Packs rectangles into one fixed area on shelves: rows of one height, filled from the left. Lines of
/// text in one font all have the same height, so they share shelves with little waste. A freed
/// rectangle leaves a gap the next one of its shelf may fill; empty shelves at the bottom are given back,
/// and an empty shelf elsewhere takes any rectangle it can hold.
/// </summary>
public sealed class ShelfPacker(int width, int height)
{
    private readonly List<Shelf> shelves = new();
    private int bottom;

    public int Count { get; private set; }

    public bool TryAdd(int w, int h, out PackedRect rect)
    {
        rect = default;
        if (w <= 0 || h <= 0 || w > width) return false;
        var shelf = BestShelf(w, h) ?? NewShelf(h);
        if (shelf is null) return false;
        rect = new PackedRect(shelf.Take(w), shelf.Y, w, h);
        Count++;
        return true;
    }

    public void Remove(PackedRect rect)
    {
        var shelf = shelves.Find(s => s.Y == rect.Y) ?? throw new ArgumentException("rectangle étranger à cet espace");
        shelf.Give(rect.X, rect.Width);
        Count--;
        while (shelves.Count > 0 && shelves[^1].IsEmpty)
        {
            bottom = shelves[^1].Y;
            shelves.RemoveAt(shelves.Count - 1);
        }
    }

    /// <summary>The lowest shelf that fits with the least height to spare; a shelf in use only when it wastes little.</summary>
    private Shelf? BestShelf(int w, int h)
    {
        Shelf? best = null;
        foreach (var shelf in shelves)
        {
            if (shelf.Height < h || (!shelf.IsEmpty && shelf.Height > h + Math.Max(2, h / 4)) || !shelf.HasRoom(w)) continue;
            if (best is null || shelf.Height < best.Height) best = shelf;
        }
        return best;
    }

    private Shelf? NewShelf(int h)
    {
        if (bottom + h > height) return null;
        var shelf = new Shelf(bottom, h, width);
        shelves.Add(shelf);
        bottom += h;
        return shelf;
    }

    /// <summary>One row: its free spans, kept in order and merged when they touch.</summary>
    private sealed class Shelf
    {
        private readonly List<(int X, int Width)> free;
        private readonly int width;

        public Shelf(int y, int height, int width)
        {
            (Y, Height, this.width) = (y, height, width);
            free = new() { (0, width) };
        }

        public int Y { get; }
        public int Height { get; }
        public bool IsEmpty => free.Count == 1 && free[0].Width == width;

        public bool HasRoom(int w) => free.Exists(span => span.Width >= w);

        public int Take(int w)
        {
            int i = free.FindIndex(span => span.Width >= w);
            var span = free[i];
            if (span.Width == w) free.RemoveAt(i);
            else free[i] = (span.X + w, span.Width - w);
            return span.X;
        }

        public void Give(int x, int w)
        {
            int i = free.FindIndex(span => span.X > x);
            if (i < 0) i = free.Count;
            free.Insert(i, (x, w));
            if (i + 1 < free.Count && free[i].X + free[i].Width == free[i + 1].X) Merge(i);
            if (i > 0 && free[i - 1].X + free[i - 1].Width == free[i].X) Merge(i - 1);
        }

        private void Merge(int i)
        {
            free[i] = (free[i].X, free[i].Width + free[i + 1].Width);
            free.RemoveAt(i + 1);
        }
    }
}
