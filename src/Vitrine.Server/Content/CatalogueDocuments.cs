using System.Xml.Linq;

namespace Vitrine.Server.Content;

/// <summary>An item of the catalogue document: its title, its type (pdf, video, image) and its file under files/.</summary>
internal sealed record CatalogueEntry(string Title, string Type, string File);

/// <summary>A user of the user list, as a customer sees the rep: name, mail and telephone.</summary>
internal sealed record Rep(string Name, string Mail, string Tel)
{
    /// <summary>"Name, telephone, mail", leaving out what the user list does not give.</summary>
    public string Contact => string.Join(", ", new[] { Name, Tel, Mail }.Where(part => part.Length > 0));
}

/// <summary>
/// The catalogue's items by id and the users by id, read from the published documents and read again
/// only when a publisher has replaced the file. A document that is missing or does not parse lists nothing.
/// </summary>
internal sealed class CatalogueDocuments(ContentFolder content)
{
    private readonly Cached<CatalogueEntry> items = new(content.DocumentPath("data.xml"), root =>
        root.Descendants("data").Where(item => item.Attribute("id") is not null).Select(item => (
            (string)item.Attribute("id")!,
            new CatalogueEntry(item.Value.Trim(), (string?)item.Attribute("type") ?? "", (string?)item.Attribute("url") ?? ""))));

    private readonly Cached<Rep> users = new(content.DocumentPath("dataUSR.xml"), root =>
        root.Descendants("usr").Where(user => user.Attribute("id") is not null).Select(user => (
            (string)user.Attribute("id")!,
            new Rep($"{(string?)user.Attribute("prenom")} {(string?)user.Attribute("name")}".Trim(),
                (string?)user.Attribute("mail") ?? "", (string?)user.Attribute("tel") ?? ""))));

    /// <summary>The item of that id, or null when the catalogue no longer has it.</summary>
    public CatalogueEntry? Item(string id) => items.Current.GetValueOrDefault(id);

    public Rep? User(string id) => users.Current.GetValueOrDefault(id);

    /// <summary>A title for the dashboard: the item's, or the id marked as withdrawn.</summary>
    public string TitleOf(string id) => Item(id)?.Title ?? $"{id} (retiré)";

    private sealed class Cached<T>(string path, Func<XElement, IEnumerable<(string Id, T Value)>> read)
    {
        private (DateTime Written, long Length, Dictionary<string, T> Values)? last;

        public Dictionary<string, T> Current
        {
            get
            {
                var file = new FileInfo(path);
                var stamp = file.Exists ? (file.LastWriteTimeUtc, file.Length) : (DateTime.MinValue, -1L);
                var seen = last;
                if (seen is { } known && (known.Written, known.Length) == stamp) return known.Values;
                var values = Read(file);
                last = (stamp.Item1, stamp.Item2, values);
                return values;
            }
        }

        // An id listed twice keeps its first item.
        private Dictionary<string, T> Read(FileInfo file)
        {
            var values = new Dictionary<string, T>();
            try
            {
                foreach (var (id, value) in read(XDocument.Load(file.FullName).Root!)) values.TryAdd(id, value);
            }
            catch (Exception error) when (error is IOException or System.Xml.XmlException)
            {
            }
            return values;
        }
    }
}
