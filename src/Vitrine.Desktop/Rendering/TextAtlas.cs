using System.Numerics;
using Raylib_cs;
using Vitrine.Desktop.Text;
using Vitrine.Platform.Values;

namespace Vitrine.Desktop.Rendering;

/// <summary>A rectangle of an atlas page; an empty one stands for a line with nothing to draw.</summary>
public readonly record struct AtlasSlot(int Page, PackedRect Rect)
{
    public bool IsEmpty => Rect.Width == 0;
}

/// <summary>A line to draw into its slot.</summary>
public readonly record struct AtlasLine(AtlasSlot Slot, ITextFace Face, TextLine Line);

/// <summary>Where atlas pages live: gray-alpha textures in the window.</summary>
public interface IAtlasPages
{
    int Create(int width, int height);
    void Release(int page);
    Texture2D TextureOf(int page);

    /// <summary>Replaces a rectangle's pixels (gray-alpha pairs, row by row).</summary>
    void Upload(int page, PackedRect rect, byte[] grayAlpha);
}

/// <summary>
/// Pages of pre-drawn lines of text, shared by every label so that their quads batch into one draw call a
/// page. At most <see cref="MaxPages"/> pages (4 MiB each); a page is released as soon as it is empty.
/// </summary>
public sealed class TextAtlas(IAtlasPages pages)
{
    public const int PageWidth = 2048, PageHeight = 1024, MaxPages = 4;
    private readonly List<(int Page, ShelfPacker Packer)> packers = new();

    public int PageCount => packers.Count;
    public int SlotCount => packers.Sum(p => p.Packer.Count);

    public bool TryAdd(int width, int height, out AtlasSlot slot)
    {
        foreach (var (page, packer) in packers)
            if (packer.TryAdd(width, height, out var rect)) { slot = new AtlasSlot(page, rect); return true; }
        slot = default;
        if (packers.Count >= MaxPages || width > PageWidth || height > PageHeight) return false;
        var fresh = (pages.Create(PageWidth, PageHeight), new ShelfPacker(PageWidth, PageHeight));
        packers.Add(fresh);
        return TryAdd(width, height, out slot);
    }

    public void Remove(AtlasSlot slot)
    {
        int index = packers.FindIndex(p => p.Page == slot.Page);
        var packer = packers[index].Packer;
        packer.Remove(slot.Rect);
        if (packer.Count > 0) return;
        packers.RemoveAt(index);
        pages.Release(slot.Page);
    }

    /// <summary>Draws lines into their slots. Only between frames: a texture the frame has drawn from would have to be waited for.</summary>
    public void Render(AtlasLine line)
    {
        var r = line.Slot.Rect;
        pages.Upload(line.Slot.Page, r, LineRaster.GrayAlpha(line.Face, line.Line, r.Width, r.Height));
    }

    /// <summary>
    /// A slot's picture with its top-left corner at a point (whole screen pixels: the picture is copied texel for
    /// texel), in layout pixels of which a screen pixel is 1 / <paramref name="scale"/>.
    /// </summary>
    public void Draw(DrawList list, AtlasSlot slot, Vector2 topLeft, Color tint, float scale = 1)
    {
        var r = slot.Rect;
        var target = new LayoutRect(topLeft.X, topLeft.Y, r.Width / scale, r.Height / scale);
        list.Texture(pages.TextureOf(slot.Page), new Rectangle(r.X, r.Y, r.Width, r.Height), target, tint);
    }
}
