/*
 * Checks what DemoContent.Write produces: the XML documents, the files they refer to, the version
 * file, and how a running server lists and serves them. DemoFolder writes the content once to a
 * temporary folder and loads three of the documents; xUnit gives that one instance to the tests of
 * the class. They share it, so a test must only read the folder. SizeOf measures a picture from
 * its file, and XPathSelect runs absolute paths on the loaded documents.
 */
using System.Net;
using System.Xml.Linq;
using PdfSharp.Pdf.IO;
using Vitrine.Server.Demo;
using Vitrine.Server.Options;

namespace Vitrine.Server.Tests;

/// <summary>The demo content written once, as init-demo writes it.</summary>
public sealed class DemoFolder : IDisposable
{
    /// <summary>
    /// The Folder property is set before this body runs, and the content must be written before it
    /// can be loaded. A failure here fails every test that uses the fixture.
    /// </summary>
    public DemoFolder()
    {
        DemoContent.Write(Folder.Combine("demo"), openMode: false);
        Catalogue = Load("data.xml");
        Home = Load("dataACC.xml");
        Users = Load("dataUSR.xml");
    }

    /// <summary>
    /// Holds the demo folder and, beside it, the database of the server test; disposing the fixture
    /// disposes both with it.
    /// </summary>
    internal TempFolder Folder { get; } = new();

    public string Dir => Folder.Combine("demo");

    public string FilesDir => Folder.Combine("demo", "files");

    public XElement Catalogue { get; }

    public XElement Home { get; }

    public XElement Users { get; }

    public XElement Load(string relativePath) => XElement.Load(Path.Combine(Dir, relativePath));

    public void Dispose() => Folder.Dispose();
}

public sealed class DemoContentTests(DemoFolder demo) : IClassFixture<DemoFolder>
{
    [Fact]
    public void Catalogue_has_five_branches_with_groups_three_levels_and_about_forty_items_of_three_types()
    {
        var branches = demo.Catalogue.Element("meta")!.Elements("cat").ToList();
        var items = demo.Catalogue.Descendants("data").ToList();

        Assert.Equal(5, branches.Count);
        Assert.Contains(branches, branch => branch.Attribute("name")?.Value == "Orvanne");
        Assert.All(branches, branch => Assert.NotNull(branch.Attribute("auth")));
        // The three levels are a cat, its cat_sub and one cat_sub inside that. The next line makes
        // sure that nothing goes deeper.
        Assert.NotEmpty(demo.Catalogue.XPathSelect("/xml/meta/cat/cat_sub/cat_sub"));
        Assert.Empty(demo.Catalogue.XPathSelect("/xml/meta/cat/cat_sub/cat_sub/cat_sub"));
        Assert.InRange(items.Count, 35, 45);
        Assert.Equal(["image", "pdf", "video"], items.Select(item => item.Attribute("type")!.Value).Distinct().Order());
        // Names must be unique across both element kinds and all levels, not just among siblings;
        // the home page's shortcuts refer to a subcategory by its name alone.
        var names = demo.Catalogue.Descendants().Where(e => e.Name == "cat" || e.Name == "cat_sub").Select(e => e.Attribute("name")!.Value).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void Items_carry_the_attributes_in_the_item_key_order_then_the_search_name()
    {
        Assert.All(demo.Catalogue.Descendants("data"), item =>
        {
            // Compares sequences, so the order of the attributes counts as well as their presence.
            // The element's own text, checked next, is the search name.
            Assert.Equal(["type", "date", "url", "stb", "id", "name"], item.Attributes().Select(a => a.Name.LocalName));
            Assert.False(string.IsNullOrWhiteSpace(item.Value));
        });
        var ids = demo.Catalogue.Descendants("data").Select(item => item.Attribute("id")!.Value).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void Every_url_and_stb_of_every_document_is_a_file_directly_under_files()
    {
        var documents = new[] { demo.Catalogue, demo.Home }.Concat(Directory.GetFiles(Path.Combine(demo.Dir, "perso")).Select(XElement.Load));
        // Gathers url and stb from every element, roots included. A cat_sub of type 3 is a
        // shortcut whose stb holds a subcategory's name, so it is left out; missing attributes
        // come through as null and are filtered.
        var referenced = documents.SelectMany(document => document.DescendantsAndSelf())
            .SelectMany(element => new[] { element.Attribute("url"), element.Name == "cat_sub" && element.Attribute("type")?.Value == "3" ? null : element.Attribute("stb") })
            .Where(attribute => attribute is not null)
            .Select(attribute => attribute!.Value)
            .Distinct()
            .ToList();

        Assert.NotEmpty(referenced);
        Assert.All(referenced, name =>
        {
            // A name equal to its own file name has no folder part, which keeps each reference
            // directly under files.
            Assert.Equal(name, Path.GetFileName(name));
            Assert.True(File.Exists(Path.Combine(demo.FilesDir, name)), name);
        });
        Assert.Empty(Directory.GetDirectories(demo.FilesDir));
    }

    [Fact]
    public void Every_pdf_opens()
    {
        var pdfs = Directory.GetFiles(demo.FilesDir, "*.pdf");
        // Assert.All passes on an empty list, so this keeps the test from succeeding with no PDF
        // at all.
        Assert.NotEmpty(pdfs);
        Assert.All(pdfs, path =>
        {
            using var document = PdfReader.Open(path, PdfDocumentOpenMode.Import);
            Assert.True(document.PageCount >= 1, path);
        });
    }

    [Fact]
    public void Thumbnails_are_205_by_150_and_pictures_are_larger()
    {
        var thumbnails = demo.Catalogue.Descendants("data").Select(item => item.Attribute("stb")!.Value);
        var pictures = demo.Catalogue.Descendants("data").Where(item => item.Attribute("type")!.Value == "image")
            .Select(item => item.Attribute("url")!.Value);

        Assert.All(thumbnails, name => Assert.Equal((205, 150), SizeOf(name)));
        Assert.All(pictures, name => Assert.True(SizeOf(name).Width >= 2000, name)); // room to zoom in the viewer
        // Entries of type 1 have a picture as their url, held to a lower minimum width than the
        // catalogue's images.
        var entryPictures = demo.Home.Descendants("cat_sub").Where(entry => entry.Attribute("type")!.Value == "1");
        Assert.All(entryPictures, entry => Assert.True(SizeOf(entry.Attribute("url")!.Value).Width >= 800));
    }

    [Fact]
    public void Every_branch_has_a_video_of_its_own_among_the_clips_kept_in_the_assembly()
    {
        // Takes the first video of each branch; First throws if a branch has none.
        var clips = demo.Catalogue.Element("meta")!.Elements("cat")
            .Select(branch => branch.Descendants("data").First(item => item.Attribute("type")!.Value == "video").Attribute("url")!.Value)
            .ToList();

        Assert.Equal(5, clips.Distinct().Count());
        // Sorted on both sides, so order is ignored but each clip must be used by exactly one
        // branch. Adding a clip to ItemFactory.Clips without a branch for it fails here.
        Assert.Equal(ItemFactory.Clips.Order(), clips.Order());
    }

    [Fact]
    public void Home_has_four_tiles_with_entries_of_the_three_kinds_and_shortcuts_into_Orvanne()
    {
        var tiles = demo.Home.Element("meta")!.Elements("cat").ToList();
        var entries = tiles.SelectMany(tile => tile.Elements("cat_sub")).ToList();
        // Only the direct subcategories of Orvanne, which are the names a shortcut may point to.
        var orvanneSubcategories = demo.Catalogue.XPathSelect("/xml/meta/cat[@name='Orvanne']/cat_sub")
            .Select(sub => sub.Attribute("name")!.Value).ToList();

        Assert.Equal(4, tiles.Count);
        Assert.All(tiles, tile => Assert.All(new[] { "name", "url", "str", "text", "stb" }, a => Assert.NotNull(tile.Attribute(a))));
        Assert.Equal(["1", "2", "3"], entries.Select(entry => entry.Attribute("type")!.Value).Distinct().Order());
        Assert.All(entries.Where(entry => entry.Attribute("type")!.Value == "3"),
            shortcut => Assert.Contains(shortcut.Attribute("stb")!.Value, orvanneSubcategories));
    }

    [Fact]
    public void Users_have_every_attribute_and_the_demo_user_signs_in_with_demo()
    {
        var users = demo.Users.Element("meta")!.Elements("usr").ToList();
        var attributes = new[] { "mail", "pass", "id", "name", "prenom", "fonction", "tel", "auth" };

        Assert.Equal(3, users.Count);
        // The order of the attributes is checked too, as for the catalogue's items.
        Assert.All(users, user => Assert.Equal(attributes, user.Attributes().Select(a => a.Name.LocalName)));
        var demoUser = Assert.Single(users, user => user.Attribute("mail")!.Value == "demo@vitrine.local");
        Assert.Equal("fe01ce2a7fbac8fafaed7c982a04e229", demoUser.Attribute("pass")!.Value); // MD5 of "demo"
        // Each user needs a document in perso named after their id: id 7 would need 7.xml.
        Assert.All(users, user => Assert.True(File.Exists(Path.Combine(demo.Dir, "perso", user.Attribute("id")!.Value + ".xml"))));
    }

    [Fact]
    public void Version_is_signed_in_mode_and_its_data_version_is_the_content_digest()
    {
        // The ver_data elements are read by position: the data version, the application version,
        // then the mode.
        var values = demo.Load("ver.xml").Descendants("ver_data").Select(v => v.Value).ToArray();

        Assert.Equal([DemoContent.AppVersion, "2"], values[1..]);
        // The digest is computed again from the folder as it now stands, so a test that changed
        // the shared content could break this one.
        Assert.Equal(Content.DataVersion.Compute(new Content.ContentFolder(demo.Dir)), values[0]);
    }

    [Fact]
    public async Task The_server_lists_every_demo_file_with_its_hash_and_serves_the_clips()
    {
        // The database goes beside the demo folder and not in it, so it does not become part of
        // the content.
        await using var server = await CatalogueServer.StartAsync(new ServerOptions(demo.Dir, demo.Folder.Combine("demo.db"))
        {
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
        using var client = new HttpClient { BaseAddress = server.BaseAddress };

        var listed = XElement.Parse(await client.GetStringAsync("brelo/index.php")).Descendants("fichier")
            .Select(f => (f.Value, f.Attribute("sha256")?.Value));
        // The server must list the files in ordinal order, each with its SHA-256; the comparison
        // is by sequence, so a different sort fails even with the right hashes.
        Assert.Equal(Directory.GetFiles(demo.FilesDir).Order(StringComparer.Ordinal)
            .Select(path => (Path.GetFileName(path), (string?)FileHashTests.Sha256(File.ReadAllBytes(path)))), listed);
        foreach (var name in ItemFactory.Clips)
        {
            var clip = await client.GetAsync("brelo/datas_STR/" + name);
            Assert.Equal(HttpStatusCode.OK, clip.StatusCode);
            // A missing Content-Length counts as 0 and so fails the range.
            Assert.InRange(clip.Content.Headers.ContentLength ?? 0, 10_000, 500_000);
        }
    }

    /// <summary>
    /// Reads the dimensions from the file itself, not from its name; a format that is not
    /// recognised throws with the file's name.
    /// </summary>
    private (int Width, int Height) SizeOf(string name)
    {
        using var file = File.OpenRead(Path.Combine(demo.FilesDir, name));
        var info = StbImageSharp.ImageInfo.FromStream(file) ?? throw new InvalidDataException(name);
        return (info.Width, info.Height);
    }
}

internal static class XPathExtensions
{
    /// <summary>
    /// Paths such as /xml/meta need a document above the root element, and XElement.Load gives
    /// none. The first call places the root in a new XDocument, and later calls on it find that one
    /// through root.Document.
    /// </summary>
    public static IEnumerable<XElement> XPathSelect(this XElement root, string path) =>
        System.Xml.XPath.Extensions.XPathSelectElements(root.Document ?? new XDocument(root), path);
}
