/*
 * Checks what the server answers for its XML documents. Nearly every test follows one path: start
 * a fresh TestServer, write content into its folder, send a request through its client, then
 * compare status, media type and body. Content is written after the start, so a document has to be
 * picked up while the server runs. The version test reads ver.xml several times through
 * VersionValues and compares each reading with the one before. The last test holds one response
 * open through a hook and two completion sources, so its steps must keep their order.
 */
using System.Net;
using System.Xml.Linq;

namespace Vitrine.Server.Tests;

public sealed class DocumentTests
{
    /// <summary>
    /// Compared with the whole header value, so a change in the charset's case or spacing fails the
    /// tests as much as another media type would.
    /// </summary>
    private const string XmlType = "text/xml; charset=utf-8";

    [Fact]
    public async Task Probe_answers_200()
    {
        await using var server = await TestServer.StartAsync();
        var response = await server.Client.GetAsync("/");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>
    /// The é in the dataACC.xml case is the one character here that UTF-8 writes as two bytes, so a
    /// wrong charset or a re-encoding would show in the compared body.
    /// </summary>
    [Theory]
    [InlineData("ver.xml", "<xml><meta><ver_data>7</ver_data><ver_data>1.0</ver_data><ver_data>2</ver_data></meta></xml>")]
    [InlineData("data.xml", "<xml><meta><cat name=\"Orvanne\" auth=\"a\"></cat></meta></xml>")]
    [InlineData("dataACC.xml", "<xml><meta><cat name=\"Accueil é\" url=\"a.jpg\" str=\"\" text=\"\" stb=\"\"/></meta></xml>")]
    [InlineData("dataUSR.xml", "<xml><meta><usr mail=\"a@b.fr\" pass=\"x\"/></meta></xml>")]
    public async Task Documents_are_served_byte_for_byte_as_utf8_xml(string name, string body)
    {
        await using var server = await TestServer.StartAsync();
        server.WriteContent(name, body);

        var response = await server.Client.GetAsync("/xml/" + name);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(XmlType, response.Content.Headers.ContentType?.ToString());
        Assert.Equal(body, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_missing_document_is_404()
    {
        await using var server = await TestServer.StartAsync();
        var response = await server.Client.GetAsync("/xml/data.xml");
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// 128 is the last accepted length and 129 the first refused. The accepted id has no catalogue
    /// written for it and still gets 200, because an unknown id is answered with an empty
    /// catalogue.
    /// </summary>
    [Theory]
    [InlineData(128, HttpStatusCode.OK)]
    [InlineData(129, HttpStatusCode.BadRequest)]
    [InlineData(252, HttpStatusCode.BadRequest)]
    [InlineData(4000, HttpStatusCode.BadRequest)]
    public async Task Personal_catalogue_ids_are_at_most_128_characters(int length, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync();
        var response = await server.Client.GetAsync("/xml/perso.php?id=" + new string('a', length));
        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task Personal_catalogue_of_a_known_id_and_empty_catalogue_for_an_unknown_one()
    {
        await using var server = await TestServer.StartAsync();
        const string catalogue = "<xml><meta><cat name=\"Sélection\" auth=\"\"></cat></meta></xml>";
        // The id maps to perso/<id>.xml in the content folder; this one also shows that a hyphen,
        // a digit and an underscore are accepted.
        server.WriteContent("perso/u-12_a.xml", catalogue);

        var known = await server.Client.GetAsync("/xml/perso.php?id=u-12_a");
        var unknown = await server.Client.GetAsync("/xml/perso.php?id=999");

        Assert.Equal(catalogue, await known.Content.ReadAsStringAsync());
        Assert.Equal(XmlType, known.Content.Headers.ContentType?.ToString());
        Assert.Equal(HttpStatusCode.OK, unknown.StatusCode);
        Assert.Equal("<xml><meta></meta></xml>", await unknown.Content.ReadAsStringAsync());
        Assert.Equal(XmlType, unknown.Content.Headers.ContentType?.ToString());
    }

    /// <summary>
    /// Missing and empty ids are refused, as are separators, dots, spaces and non-ASCII letters.
    /// The two line-end cases matter because a .NET regex ending in $ also matches just before a
    /// final newline, which would let "1\n" through.
    /// </summary>
    [Theory]
    [InlineData("/xml/perso.php")]
    [InlineData("/xml/perso.php?id=")]
    [InlineData("/xml/perso.php?id=..%2Fver")]
    [InlineData("/xml/perso.php?id=%2Fetc%2Fpasswd")]
    [InlineData("/xml/perso.php?id=a.b")]
    [InlineData("/xml/perso.php?id=a%20b")]
    [InlineData("/xml/perso.php?id=%C3%A9")]
    [InlineData("/xml/perso.php?id=1%0A")]
    [InlineData("/xml/perso.php?id=1%0D%0A")]
    public async Task Personal_catalogue_of_an_id_that_is_not_a_plain_identifier_is_400(string path)
    {
        await using var server = await TestServer.StartAsync();
        // Gives the id "../ver" a real target: perso/../ver.xml would resolve to this document if
        // the id were joined to the path unchecked.
        server.WriteContent("ver.xml", "<xml/>");
        var response = await server.Client.GetAsync(path);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Auto_version_follows_the_documents_and_the_file_list_and_keeps_the_other_values()
    {
        await using var server = await TestServer.StartAsync(options => options with { AutoVersion = true });
        server.WriteContent("ver.xml", "<xml><meta><ver_data>manuel</ver_data><ver_data>3.1</ver_data><ver_data>1</ver_data></meta></xml>");
        server.WriteContent("data.xml", "<xml><meta></meta></xml>");

        // Two readings with nothing changed in between must agree; each later reading follows
        // exactly one change, so a new value can be put down to that change.
        var first = await VersionValues(server);
        var again = await VersionValues(server);
        server.WriteContent("data.xml", "<xml><meta><cat name=\"Nouveau\" auth=\"\"/></meta></xml>");
        var afterDocument = await VersionValues(server);
        server.WriteFile("nouveau.pdf", 4096);
        var afterFile = await VersionValues(server);

        Assert.NotEqual("manuel", first[0]);
        Assert.Equal(first, again);
        // Only the first ver_data is replaced; the second and third come through as written in the
        // document.
        Assert.Equal(["3.1", "1"], first[1..]);
        Assert.NotEqual(first[0], afterDocument[0]);
        Assert.NotEqual(afterDocument[0], afterFile[0]);
    }

    [Fact]
    public async Task A_held_request_is_answered_only_when_the_hook_lets_it_go()
    {
        // The hook completes arrived when the request reaches it, and the test completes release
        // to let the response go.
        var (arrived, release) = (new TaskCompletionSource(), new TaskCompletionSource());
        bool? answeredAfterRelease = null;
        await using var server = await TestServer.StartAsync(options => options with
        {
            BeforeResponse = context =>
            {
                if (context.Request.Path != "/xml/data.xml") return Task.CompletedTask;
                // OnStarting runs just before the headers are sent, so it records whether release
                // was already complete at that moment. Looking at held.IsCompleted alone could
                // pass merely because the answer was slow. If the callback never runs, the value
                // stays null and the final assertion fails.
                context.Response.OnStarting(() =>
                {
                    answeredAfterRelease = release.Task.IsCompleted;
                    return Task.CompletedTask;
                });
                arrived.SetResult();
                return release.Task;
            },
        });
        server.WriteContent("data.xml", "<xml/>");

        var held = server.Client.GetAsync("/xml/data.xml");
        // Without this wait, the second request could be answered before the first had reached the
        // hook, and would prove nothing about a held request.
        await arrived.Task;
        var other = await server.Client.GetAsync("/");

        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        Assert.False(held.IsCompleted);
        release.SetResult();
        Assert.Equal(HttpStatusCode.OK, (await held).StatusCode);
        Assert.True(answeredAfterRelease);
    }

    private static async Task<string[]> VersionValues(TestServer server)
    {
        var document = XDocument.Parse(await server.Client.GetStringAsync("/xml/ver.xml"));
        // Keeps document order, which the callers rely on when they index the values.
        return document.Root!.Element("meta")!.Elements("ver_data").Select(value => value.Value).ToArray();
    }
}
