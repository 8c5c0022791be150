using StbImageSharp;
using Vitrine.Platform.Tasks;
using Vitrine.Platform.Values;

namespace Vitrine.Platform.Pictures;

/// <summary>
/// A decoded picture: its natural size and RGBA pixels, rows from the top. Nothing changes it once made, so the
/// views of one file share it; decoding refuses a header that claims more than <see cref="MaxPixels"/>.
/// </summary>
public sealed class Picture
{
    /// <summary>
    /// The most pixels a picture may have to be decoded (160 MB of pixels): a small file can claim any size,
    /// and 20000x20000 would take 1.5 GiB. The size is read from the header before anything is decoded.
    /// </summary>
    public const long MaxPixels = 40_000_000;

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

    /// <summary>Decodes PNG, JPEG, BMP, GIF or TGA bytes; null when they are not a picture or claim more than <see cref="MaxPixels"/>.</summary>
    public static Picture? Decode(byte[] bytes)
    {
        if (ReadSize(bytes) is not { } size || IsTooLarge(size)) return null;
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

    /// <summary>Whether a header's size, if any, is over <see cref="MaxPixels"/>.</summary>
    public static bool IsTooLarge((int Width, int Height)? size) => size is { } s && (long)s.Width * s.Height > MaxPixels;

    /// <summary>The size from the header of the file at <paramref name="path"/>; null when it cannot be read or is not a picture.</summary>
    public static (int Width, int Height)? ReadSize(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return ReadSize(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The size from the file's header only (fast); null when it is not a picture.</summary>
    public static (int Width, int Height)? ReadSize(byte[] bytes)
    {
        if (bytes.Length == 0) return null;
        using var stream = new MemoryStream(bytes, writable: false);
        return ReadSize(stream);
    }

    /// <summary>The size from the header of the picture the stream holds; null when it is not a picture.</summary>
    public static (int Width, int Height)? ReadSize(Stream stream)
    {
        try
        {
            var info = ImageInfo.FromStream(stream);
            return info is { } i && i.Width > 0 && i.Height > 0 ? (i.Width, i.Height) : null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            return null;
        }
    }
}
