using StbImageSharp;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>A PNG written by the program's screenshot command, read back for its pixels.</summary>
public sealed class Screenshot
{
    private readonly ImageResult image;

    public Screenshot(string path)
    {
        image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
    }

    public int Width => image.Width;
    public int Height => image.Height;

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>How many different colours a region holds (a blank or flat picture holds one or two).</summary>
    public int Colours(int x, int y, int width, int height)
    {
        var seen = new HashSet<int>();
        for (int row = y; row < y + height; row++)
            for (int column = x; column < x + width; column++)
            {
                var (r, g, b) = Pixel(column, row);
                seen.Add(r << 16 | g << 8 | b);
            }
        return seen.Count;
    }

    /// <summary>Whether two shots differ anywhere inside a region.</summary>
    public bool DiffersFrom(Screenshot other, int x, int y, int width, int height)
    {
        for (int row = y; row < y + height; row++)
            for (int column = x; column < x + width; column++)
                if (Pixel(column, row) != other.Pixel(column, row)) return true;
        return false;
    }
}
