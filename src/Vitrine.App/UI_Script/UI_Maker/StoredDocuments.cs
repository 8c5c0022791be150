using System.Xml;
using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>The PDF files of the catalogue that the search reads inside: those the data directory holds.</summary>
public static class StoredDocuments
{
    /// <summary>Asks the document index to follow the catalogue: new and changed files read, withdrawn ones dropped.</summary>
    /// <param name="items">The catalogue's "data" elements.</param>
    public static void Index(Stage stage, IReadOnlyList<XmlElement> items)
    {
        if (stage.Services.Documents is not { } documents) return;
        var files = new List<string>();
        foreach (var item in items)
            if (item.GetAttribute("type") == "pdf") files.Add(item.GetAttribute("url"));
        _ = documents.Update(files);
    }
}
