/*
 * Turns the demo's records into XML trees and saves them. Each public builder maps its records to
 * elements and passes them to Document, which gives every file the same frame: xml, then meta,
 * then the records. Catalogue and PersonalCatalogue share Item, so an item has the same attributes
 * in both. The builders touch no disk; DemoContent passes their results to Save and writes the
 * version last, as it is computed from the other files.
 */
using System.Security.Cryptography;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Vitrine.Server.Demo;

/// <summary>The demo's XML documents, in the formats the application reads.</summary>
internal static class DemoDocuments
{
    /// <summary>
    /// Only the top category carries auth; the cat_sub elements below it have just a name.
    /// </summary>
    public static XElement Catalogue(IEnumerable<DemoBranch> branches) => Document(branches.Select(branch =>
        new XElement("cat", new XAttribute("name", branch.Category.Name), new XAttribute("auth", branch.Auth),
            CategoryContent(branch.Category))));

    /// <summary>A personal catalogue: one category of the user's chosen items.</summary>
    public static XElement PersonalCatalogue(DemoUser user, IEnumerable<DemoItem> items) => Document(
        [new XElement("cat", new XAttribute("name", $"Sélection de {user.FirstName}"), new XAttribute("auth", ""),
            items.Select(Item))]);

    public static XElement Home(IEnumerable<DemoHomeTile> tiles) => Document(tiles.Select(tile =>
        new XElement("cat",
            new XAttribute("name", tile.Name), new XAttribute("url", tile.Picture), new XAttribute("str", tile.Subtitle),
            new XAttribute("text", tile.Text), new XAttribute("stb", tile.DetailPicture),
            tile.Entries.Select(HomeEntry))));

    /// <summary>
    /// XAttribute throws on a null value, so every field of a user must be set. The password is
    /// written only as its hash.
    /// </summary>
    public static XElement Users(IEnumerable<DemoUser> users) => Document(users.Select(user =>
        new XElement("usr",
            new XAttribute("mail", user.Mail), new XAttribute("pass", PasswordHash(user.Password)),
            new XAttribute("id", user.Id), new XAttribute("name", user.Name), new XAttribute("prenom", user.FirstName),
            new XAttribute("fonction", user.Job), new XAttribute("tel", user.Tel), new XAttribute("auth", user.Auth))));

    /// <summary>
    /// The three values share one element name and are told apart by position alone.
    /// DataVersion.WithDataVersion relies on this when it replaces the first.
    /// </summary>
    public static XElement Version(string dataVersion, string appVersion, string startMode) =>
        Document(new[] { dataVersion, appVersion, startMode }.Select(value => new XElement("ver_data", value)));

    /// <summary>MD5 of the password, 7-bit ASCII ("?" for anything above 127), in lower-case hexadecimal.</summary>
    public static string PasswordHash(string password) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(password)));

    public static void Save(XElement document, string path)
    {
        // Written as UTF-8 without a byte order mark or an XML declaration, so the file starts
        // directly with its root element.
        var settings = new XmlWriterSettings { Indent = true, OmitXmlDeclaration = true, Encoding = new UTF8Encoding(false) };
        // Disposal flushes and closes the file before Save returns, so DataVersion.Compute then
        // reads complete documents. An existing file is replaced.
        using var writer = XmlWriter.Create(path, settings);
        document.Save(writer);
    }

    private static XElement Document(IEnumerable<XElement> records) => new("xml", new XElement("meta", records));

    /// <summary>
    /// Recursive: a category's own items come first, then each subcategory with its content nested
    /// in the same way.
    /// </summary>
    private static IEnumerable<XElement> CategoryContent(DemoCategory category) =>
        category.Items.Select(Item).Concat(category.Subcategories.Select(sub =>
            new XElement("cat_sub", new XAttribute("name", sub.Name), CategoryContent(sub))));

    // Attributes in the order of the application's item key, then the search text.
    private static XElement Item(DemoItem item) => new("data",
        new XAttribute("type", item.Type), new XAttribute("date", item.Date), new XAttribute("url", item.File),
        new XAttribute("stb", item.Thumbnail), new XAttribute("id", item.Id), new XAttribute("name", item.Title),
        item.Title);

    /// <summary>
    /// The type decides the attributes: "1" has str and url, "3" has only stb, and any other type
    /// has only str. The body follows as the element's content.
    /// </summary>
    private static XElement HomeEntry(DemoHomeEntry entry)
    {
        var element = new XElement("cat_sub", new XAttribute("type", entry.Type), new XAttribute("name", entry.Name));
        if (entry.Type != "3") element.Add(new XAttribute("str", entry.Subtitle));
        if (entry.Type == "1") element.Add(new XAttribute("url", entry.Picture));
        if (entry.Type == "3") element.Add(new XAttribute("stb", entry.Target));
        element.Add(entry.Body);
        return element;
    }
}
