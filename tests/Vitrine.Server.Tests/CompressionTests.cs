/*
 * Checks that documents and the file list come in the encoding the client prefers, and that a held
 * ETag saves the body until the content changes. Each test starts its own server and writes the
 * content before asking for it. Requests are built by hand so that the test decides which
 * Accept-Encoding and If-None-Match go out, and Decode undoes the encoding to compare the text
 * with the plain answer.
 */
using System.IO.Compression;
using System.Net;
using System.Text;

namespace Vitrine.Server.Tests;

/// <summary>The documents and the file list in the client's preferred encoding, with their version's ETag.</summary>
public sealed class CompressionTests
{
    // About 1.2 MB: the plain answer is written in several pieces, the last one partial.
    private static readonly string Catalogue = "<xml><meta>" + string.Concat(Enumerable.Range(0, 11_000).Select(i =>
        $"<cat name=\"Catégorie {i}\" auth=\"\"><data type=\"pdf\" url=\"d{i}.pdf\" stb=\"v{i}.png\">Doc {i}</data></cat>")) + "</meta></xml>";

    /// <summary>
    /// "br;q=0" names Brotli only to refuse it, so gzip must win there. "identity" and a missing
    /// header (null) both expect an answer without Content-Encoding.
    /// </summary>
    [Theory]
    [InlineData("br", "br")]
    [InlineData("gzip, deflate", "gzip")]
    [InlineData("gzip, br;q=0", "gzip")]
    [InlineData("identity", null)]
    [InlineData(null, null)]
    public async Task Documents_and_the_file_list_come_in_the_preferred_encoding_and_decode_to_the_same_bytes(string? accepted, string? expected)
    {
        await using var server = await TestServer.StartAsync(options => options with { AutoVersion = true });
        server.WriteContent("data.xml", Catalogue);
        server.WriteContent("ver.xml", "<xml><meta><ver_data>1</ver_data></meta></xml>");
        server.WriteFile("plan.png", 3000);
        // Reference texts, fetched through the shared client. Zip pairs them with the paths below
        // by position, so both lists must keep the same order.
        var plain = new[] { await server.Client.GetStringAsync("/xml/data.xml"), await server.Client.GetStringAsync("/brelo/index.php"),
            await server.Client.GetStringAsync("/xml/ver.xml") };

        foreach (var (path, text) in new[] { "/xml/data.xml", "/brelo/index.php", "/xml/ver.xml" }.Zip(plain))
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, path);
            if (accepted is not null) request.Headers.TryAddWithoutValidation("Accept-Encoding", accepted);
            using var response = await server.Client.SendAsync(request);

            // No encoding gives null, which matches the expected null; two encodings on one answer
            // would make SingleOrDefault throw.
            Assert.Equal(expected, response.Content.Headers.ContentEncoding.SingleOrDefault());
            Assert.Equal(text, Decode(await response.Content.ReadAsByteArrayAsync(), expected));
            // Required of the plain answers too: a cache that stored one without Vary could hand
            // it to a client asking for another encoding.
            Assert.Contains("Accept-Encoding", response.Headers.Vary);
        }
        // Without this, answers that were all wrong in the same way would still agree with each
        // other.
        Assert.Equal(Catalogue, plain[0]);
    }

    [Fact]
    public async Task The_held_version_answers_304_without_a_body_until_the_document_changes()
    {
        await using var server = await TestServer.StartAsync();
        server.WriteContent("data.xml", Catalogue);
        var first = await server.Client.GetAsync("/xml/data.xml");
        var tag = first.Headers.ETag!;

        // The tag came with an answer to a request without Accept-Encoding and still holds for a
        // gzip one: it stands for the version, not for the encoding.
        var again = await Conditional(server, "/xml/data.xml", tag.ToString(), "gzip");
        Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
        Assert.Empty(await again.Content.ReadAsByteArrayAsync());
        Assert.Equal(tag, again.Headers.ETag);

        // The "<" in the pattern limits the change to item 7; "Doc 70" and "Doc 700" stay as they
        // are.
        server.WriteContent("data.xml", Catalogue.Replace("Doc 7<", "Doc sept<"));
        var changed = await Conditional(server, "/xml/data.xml", tag.ToString(), null);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.NotEqual(tag, changed.Headers.ETag);
        Assert.Contains("Doc sept", await changed.Content.ReadAsStringAsync());

        server.WriteFile("plan.png", 10);
        var list = await server.Client.GetAsync("/brelo/index.php");
        Assert.Equal(HttpStatusCode.NotModified, (await Conditional(server, "/brelo/index.php", list.Headers.ETag!.ToString(), null)).StatusCode);
        // A new file changes the list, so the tag that has just earned a 304 must now get a full
        // answer.
        server.WriteFile("autre.png", 10);
        Assert.Equal(HttpStatusCode.OK, (await Conditional(server, "/brelo/index.php", list.Headers.ETag!.ToString(), null)).StatusCode);
    }

    private static Task<HttpResponseMessage> Conditional(TestServer server, string path, string tag, string? accepted)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.TryAddWithoutValidation("If-None-Match", tag);
        if (accepted is not null) request.Headers.TryAddWithoutValidation("Accept-Encoding", accepted);
        return server.Client.SendAsync(request);
    }

    /// <summary>
    /// An encoding other than the two named, null included, leaves the body as it is. A body that
    /// is not in the announced format fails while being read.
    /// </summary>
    private static string Decode(byte[] body, string? encoding)
    {
        using var input = new MemoryStream(body);
        using Stream decoded = encoding switch
        {
            "br" => new BrotliStream(input, CompressionMode.Decompress),
            "gzip" => new GZipStream(input, CompressionMode.Decompress),
            _ => input,
        };
        using var reader = new StreamReader(decoded, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
