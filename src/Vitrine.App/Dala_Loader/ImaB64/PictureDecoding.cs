using Vitrine.Platform;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>
/// Decodes picture bytes on a worker thread and hands the result back on the UI thread: a category of
/// sixty large thumbnails would otherwise hold the frame for the whole decoding.
/// </summary>
internal static class PictureDecoding
{
    /// <summary>The picture, or null when the bytes do not decode.</summary>
    public static Task<Picture?> Decode(Stage stage, byte[] bytes) =>
        stage.Tasks.Deliver(Task.Run(() => Picture.Decode(bytes)));
}
