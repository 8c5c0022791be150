/*
 * Checks that the data folder accepts only plain file names directly inside it, writes exact UTF-8
 * text and replaces files whole. Each test gets its own temporary parent with the data folder two
 * levels down, so a file written outside the data folder but under the parent would be noticed.
 * Several tests list the folder afterwards to show that no temporary file stays behind.
 */
using System.Text;
using Vitrine.Platform.Storage;

namespace Vitrine.Platform.Tests.Storage;

public sealed class DataDirTests : IDisposable
{
    private readonly DirectoryInfo parent = Directory.CreateTempSubdirectory();
    private readonly DataDir data;

    /// <summary>
    /// Neither "data" nor "store" exists yet, so the constructor has to create both.
    /// </summary>
    public DataDirTests() => data = new DataDir(Path.Join(parent.FullName, "data", "store"));

    public void Dispose() => parent.Delete(recursive: true);

    [Fact]
    public void Creates_its_folder_and_names_documents_with_or_without_slash()
    {
        Assert.True(Directory.Exists(data.Root));
        Assert.Equal(Path.Join(data.Root, "data.xml"), data.PathOf("/data.xml"));
        Assert.Equal(Path.Join(data.Root, "data.xml"), data.PathOf("data.xml"));
    }

    /// <summary>
    /// One leading slash is dropped, which is why "/data.xml" is accepted elsewhere but
    /// "//data.xml" and "/etc/passwd" still hold a separator and are refused. The backslash is
    /// refused as well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("/..")]
    [InlineData("../fav.xml")]
    [InlineData("/../fav.xml")]
    [InlineData("pdf/doc.pdf")]
    [InlineData("pdf/../doc.pdf")]
    [InlineData("//data.xml")]
    [InlineData("/etc/passwd")]
    [InlineData("..\\fav.xml")]
    [InlineData("doc\0.pdf")]
    public void Refuses_names_that_are_not_a_file_directly_inside(string name)
    {
        // Each entry point that takes a name must check it by itself, so all six are tried with
        // every name.
        Action[] uses =
        [
            () => data.PathOf(name), () => data.Exists(name), () => data.ReadAllText(name),
            () => data.WriteAllText(name, "x"), () => data.Delete(name), () => data.TempPathFor(name),
        ];

        Assert.All(uses, use => Assert.Contains($"« {name} »", Assert.Throws<ArgumentException>(use).Message));
        // Searches from the parent down, so that a file written beside the data folder is caught
        // too.
        Assert.Empty(parent.GetFiles("*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Writes_exactly_the_text_in_utf8_without_bom()
    {
        const string text = "<xml><data>Chaudières &amp; poêles €’</data></xml>\n";

        data.WriteAllText("/fav.xml", text);

        // GetBytes adds no byte order mark, so equal bytes also prove that the file has none.
        Assert.Equal(Encoding.UTF8.GetBytes(text), data.ReadAllBytes("/fav.xml"));
        Assert.Equal(text, data.ReadAllText("fav.xml"));
        // Length counts bytes, which are more than the characters here because of the accents and
        // the euro sign.
        Assert.Equal(Encoding.UTF8.GetByteCount(text), data.Length("/fav.xml"));
    }

    /// <summary>Texts past the encoding buffer, with characters of two, three and four bytes across its edges.</summary>
    [Fact]
    public void Writes_the_texts_one_after_the_other()
    {
        // An empty list must give an empty file. In the last case "€" starts one byte before the 1
        // MiB mark and so crosses it. The repeated group takes 2 + 3 + 4 + 1 = 10 bytes, about 3
        // MB in all, so characters of different lengths fall across later edges.
        string[][] cases =
        [
            [],
            ["<xml>", "", "<data>Poêle 😀</data>", "</xml>", "\n"],
            [new string('a', 1024 * 1024 - 1) + "€", "😀" + string.Concat(Enumerable.Repeat("é€😀x", 300_000)), "\n"],
        ];
        foreach (var texts in cases)
        {
            data.WriteAllText("/data.xml", texts);

            Assert.Equal(Encoding.UTF8.GetBytes(string.Concat(texts)), data.ReadAllBytes("/data.xml"));
        }
    }

    [Fact]
    public void Replaces_the_whole_file_and_leaves_no_temporary_file()
    {
        data.WriteAllText("/ver.xml", "<xml><meta><ver_data>1</ver_data></meta></xml>\n");
        // The second text is shorter, so a write over the old bytes would leave the end of the
        // first one behind.
        data.WriteAllText("/ver.xml", "<xml></xml>\n");

        Assert.Equal("<xml></xml>\n", data.ReadAllText("/ver.xml"));
        Assert.Equal([data.PathOf("ver.xml")], Directory.GetFiles(data.Root));
    }

    [Fact]
    public void A_write_that_cannot_replace_the_file_leaves_no_temporary_file()
    {
        // A folder under the target's name makes the final replacement fail after the text has
        // been prepared. GetFiles does not list folders, so only a leftover temporary file would
        // break the last check.
        Directory.CreateDirectory(data.PathOf("fav.xml"));

        Assert.ThrowsAny<IOException>(() => data.WriteAllText("/fav.xml", "<xml></xml>", "\n"));

        Assert.Empty(Directory.GetFiles(data.Root));
    }

    [Fact]
    public void Moves_a_finished_download_over_the_target()
    {
        data.WriteAllText("doc.pdf", "ancien");
        var first = data.TempPathFor("doc.pdf");
        // Two requests for the same document must give different paths, so that two downloads do
        // not write to the same file. Asking for a path creates nothing: the second is never
        // written and the folder ends with doc.pdf alone.
        var second = data.TempPathFor("doc.pdf");
        File.WriteAllText(first, "nouveau");

        data.MoveIntoPlace(first, "doc.pdf");

        Assert.NotEqual(first, second);
        Assert.Equal(data.Root, Path.GetDirectoryName(second));
        Assert.Equal("nouveau", data.ReadAllText("doc.pdf"));
        Assert.Equal([data.PathOf("doc.pdf")], Directory.GetFiles(data.Root));
    }

    [Fact]
    public void Refuses_to_move_a_file_from_outside_its_folder()
    {
        // The file really exists, so the refusal comes from where it is and not from its absence.
        var outside = Path.Join(parent.FullName, "doc.pdf");
        File.WriteAllText(outside, "x");

        var error = Assert.Throws<ArgumentException>(() => data.MoveIntoPlace(outside, "doc.pdf"));

        Assert.Contains(outside, error.Message);
        Assert.False(data.Exists("doc.pdf"));
    }

    [Fact]
    public void Deletes_a_file_and_accepts_a_missing_one()
    {
        data.WriteAllText("/dataUserSet.xml", "<xml></xml>\n");

        data.Delete("/dataUserSet.xml");
        // The second call finds nothing to delete and must not throw.
        data.Delete("/dataUserSet.xml");

        Assert.False(data.Exists("/dataUserSet.xml"));
    }
}
