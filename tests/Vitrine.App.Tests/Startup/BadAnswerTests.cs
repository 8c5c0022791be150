using Vitrine.App.Tests.Harness;
using static Vitrine.App.Tests.Startup.Transcript;

namespace Vitrine.App.Tests.Startup;

/// <summary>
/// A document endpoint that answers badly, during an update (the server has a newer version): the
/// start-up goes as far as it can, and the stored copy of that document stays as it was.
/// </summary>
public class BadAnswerTests
{
    private const string ErrorPage =
        "<html>\r\n<head><title>502 Bad Gateway</title></head>\r\n<body>\r\n<center><h1>502 Bad Gateway</h1></center>\r\n<hr><center>nginx</center>\r\n</body>\r\n</html>\r\n";

    private static readonly Dictionary<string, string> OldData = new()
    {
        ["/ver.xml"] = Docs.Stored(Docs.Version("v0")),
        ["/data.xml"] = Docs.Stored(Docs.Catalogue),
        ["/dataACC.xml"] = Docs.Stored(Docs.Home),
        ["/dataUSR.xml"] = Docs.Stored(Docs.Users),
    };

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var document in new[] { "ver.xml", "data.xml", "dataACC.xml", "dataUSR.xml" })
            foreach (var answer in new[] { "garbage", "error page", "empty body", "500", "time-out", "too large" })
                cases.Add(document, answer);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_answer_changes_no_stored_copy_of_that_document(string document, string answer)
    {
        using var content = ServerContent.Standard("v1");
        if (answer is "garbage" or "error page" or "empty body" or "too large")
            content.Document(document, answer switch
            {
                "garbage" => "ceci n'est pas du XML",
                "error page" => ErrorPage,
                "too large" => System.IO.File.ReadAllText(Path.Combine(content.Dir, document)).Replace("</xml>", new string(' ', 200_000) + "</xml>"),
                _ => "",
            });
        var path = "/xml/" + document;
        // Only the time-out case shortens the time-out: under a loaded machine a short one would also cut
        // the answers that are meant to arrive.
        var options = new LaunchOptions { DataFiles = new(OldData) };
        if (answer == "time-out") options.Settings["Web:RequestTimeoutSeconds"] = "3";
        if (answer == "too large") options.Settings["Web:DocumentMaxMiB"] = "0.1";
        using var app = AppRun.Launch(content, options, gate =>
        {
            if (answer == "500") gate.Fail(path);
            if (answer == "time-out") gate.Hold(path);
        });
        app.RunUntilIdle();

        Assert.Equal(OldData["/" + document], app.StoredText("/" + document));
        if (document == "ver.xml")
        {
            // The check could not read the server's version: nothing is fetched or stored, and the
            // catalogue comes from the stored data, with the offline notice.
            Assert.Contains(Check("v0") + "\nVersion en ligne illisible : poursuite avec les données locales", app.Console);
            Assert.All(OldData, stored => Assert.Equal(stored.Value, app.StoredText(stored.Key)));
            Assert.Contains(app.Stage.FindAllWithTag("BT_Menu"), node => node.Name == "Chaudières");
            Assert.NotNull(app.Stage.Find("OfflineNotice"));
            return;
        }
        if (answer == "too large")
        {
            Assert.Contains($"Document refusé : « {app.Script<XmlDataLoader_VER>("Loader").URILoad[0][..^"ver.xml".Length]}{document} »", app.Run("log"));
            Assert.Equal("Un document du serveur est trop volumineux : les données enregistrées sont conservées.", app.Run("text OfflineNoticeText").TrimEnd('\n'));
        }
        Assert.EndsWith(CheckedSame, app.Console[..(app.Console.LastIndexOf(Load, StringComparison.Ordinal) + Load.Length)]);
        Assert.Equal(Docs.Stored(Docs.Version("v1")), app.StoredText("/ver.xml"));
        // The catalogue is built all the same, from the last good data.
        Assert.Contains(app.Stage.FindAllWithTag("BT_Menu"), node => node.Name == "Chaudières");
    }
}
