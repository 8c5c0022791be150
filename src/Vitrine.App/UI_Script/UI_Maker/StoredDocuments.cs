using Vitrine.Platform.Nodes;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>The PDF files of the catalogue that the search reads inside: those the data directory holds.</summary>
public static class StoredDocuments
{
    /// <summary>Asks the document index to follow the catalogue: new and changed files read, withdrawn ones dropped.</summary>
    public static void Index(Stage stage, XmlTree catalogue)
    {
        if (stage.Services.Documents is not { } documents) return;
        var files = catalogue.ElementsNamed("data").Where(item => item.GetAttribute("type") == "pdf").Select(item => item.GetAttribute("url"));
        _ = documents.Update(files.ToList());
    }
}
