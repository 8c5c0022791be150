using System.Globalization;
using Vitrine.Server.Content;
using Vitrine.Server.Storage;

namespace Vitrine.Server.Sharing;

/// <summary>The n-th document of a share (from 1): its catalogue item and file, or neither once withdrawn.</summary>
internal sealed record SharedDocument(int N, string Id, CatalogueEntry? Entry, FileInfo? File)
{
    private static readonly CultureInfo French = CultureInfo.GetCultureInfo("fr-FR");

    public bool Withdrawn => Entry is null || File is null;

    public string Title => Entry?.Title ?? $"Document {Id}";

    /// <summary>The type as the customer reads it.</summary>
    public string Kind => Entry?.Type switch
    {
        "pdf" => "PDF",
        "video" => "Vidéo",
        "image" => "Image",
        { } other => other,
        null => "",
    };

    public string Size => File is null ? "" : File.Length switch
    {
        < 1024 => $"{File.Length} o",
        < 1024 * 1024 => $"{Math.Ceiling(File.Length / 1024.0).ToString("N0", French)} Ko",
        _ => $"{(File.Length / (1024.0 * 1024)).ToString("N1", French)} Mo",
    };

    /// <summary>Every document of the share, in basket order, each resolved against the catalogue now.</summary>
    public static IReadOnlyList<SharedDocument> Of(SharedBasket share, CatalogueDocuments catalogue, ContentFolder content) =>
        [.. share.Ids.Select((id, i) =>
        {
            var entry = catalogue.Item(id);
            return new SharedDocument(i + 1, id, entry, entry is null ? null : content.FindFile(entry.File));
        })];
}
