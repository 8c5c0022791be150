using StbImageSharp;
using Vitrine.Platform.Tasks;

namespace Vitrine.Platform.Parts;

/// <summary>A decoded picture: its natural size and RGBA pixels, rows from the top.</summary>
public sealed class Picture
{
    public Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>
    /// <see cref="Decode"/> on a worker thread, the result handed back on the UI thread: a category of sixty
    /// large thumbnails would otherwise hold the frame for the whole decoding.
    /// </summary>
    public static Task<Picture?> DecodeInBackground(TaskLoop tasks, byte[] bytes) => tasks.Deliver(Task.Run(() => Decode(bytes)));

    /// <summary>Reads a picture file and decodes it off the UI thread; null when it cannot be read or is not a picture.</summary>
    public static Task<Picture?> LoadInBackground(TaskLoop tasks, string path) => tasks.Deliver(Task.Run(() =>
    {
        try { return Decode(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }));

    /// <summary>Decodes PNG, JPEG, BMP, GIF or TGA bytes; null when they are not a picture.</summary>
    public static Picture? Decode(byte[] bytes)
    {
        if (bytes.Length == 0) return null;
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new Picture(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            return null;
        }
    }

    /// <summary>The size from the file's header only (fast); null when it is not a picture.</summary>
    public static (int Width, int Height)? ReadSize(byte[] bytes)
    {
        if (bytes.Length == 0) return null;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var info = ImageInfo.FromStream(stream);
            return info is { } i && i.Width > 0 && i.Height > 0 ? (i.Width, i.Height) : null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            return null;
        }
    }
}
