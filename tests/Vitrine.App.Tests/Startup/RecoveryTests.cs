/*
 * Starts the application on data directories left incomplete and checks that it downloads the
 * documents again. Two files matter together: /ver.xml holds the version last received, while
 * complete_ver in /syncState.xml names the version whose documents were all stored. Matching
 * versions are therefore not enough when the record exists but does not confirm them. The
 * interrupted cases make one request fail, copy the files with FilesOf and launch again on that
 * copy.
 */
using Vitrine.App.Tests.Harness;
using static Vitrine.App.Tests.Startup.Transcript;

namespace Vitrine.App.Tests.Startup;

/// <summary>
/// A first start or an update cut short (a failed fetch, a kill) leaves the device able to recover: the
/// next start fetches the documents again, since the version whose documents are all stored is recorded.
/// </summary>
public class RecoveryTests
{
    /// <summary>
    /// Its category differs from the standard catalogue's, so the screen shows which of the two was
    /// built.
    /// </summary>
    private const string NewCatalogue =
        "<xml><meta><cat name=\"Pompes à chaleur\" auth=\"\">" +
        "<data type=\"pdf\" date=\"2025\" url=\"pac.pdf\" stb=\"pac.jpg\" id=\"2\" name=\"PAC\">PAC</data>" +
        "</cat></meta></xml>";

    /// <summary>The data directory's files after a run, to start again on them.</summary>
    private static Dictionary<string, string> FilesOf(AppRun run) =>
        Directory.GetFiles(run.Data.Root).ToDictionary(path => "/" + Path.GetFileName(path), File.ReadAllText);

    [Fact]
    public void A_first_start_whose_user_list_failed_fetches_it_at_the_next_start_and_sign_in_works()
    {
        using var content = ServerContent.Standard("v1", startMode: "2");
        Dictionary<string, string> kept;
        // The failure hits one request of this first run; the second launch has no gate set-up and
        // gets every answer.
        using (var first = AppRun.Launch(content, gateSetup: gate => gate.Fail("/xml/dataUSR.xml", times: 1)))
        {
            first.RunUntilIdle();
            Assert.False(first.Data.Exists("/dataUSR.xml"));
            kept = FilesOf(first);
        }

        using var again = AppRun.Launch(content, new LaunchOptions { DataFiles = kept });
        again.RunUntilIdle();

        // The expected text is one contiguous piece, so it also fixes the order: versions
        // compared, local data found incomplete, then the reload.
        Assert.Contains(Compare + Separator + "\nDonnées locales incomplètes : nouveau téléchargement" + Different + Reload, again.Console);
        Assert.Equal(Docs.Stored(Docs.Users), again.StoredText("/dataUSR.xml"));
        again.Run("expect-shown LoginPanel\ntype LoginMail a@b.fr");
        again.Node("LoginPassword").Get<Platform.Parts.InputBox>()!.SetText("a");
        again.Run("click Connexion\nwait\nexpect-hidden LoginPanel\nexpect-shown Chaudières");
    }

    [Fact]
    public void An_update_whose_catalogue_failed_is_fetched_again_at_the_next_start_although_the_versions_match()
    {
        using var content = ServerContent.Standard("v2", startMode: "2").Document("data.xml", NewCatalogue);
        // The device starts complete at v1, with record, documents and user in place, while the
        // server offers v2 with another catalogue.
        var before = new LaunchOptions
        {
            DataFiles =
            {
                ["/ver.xml"] = Docs.Stored(Docs.Version("v1", startMode: "2")), ["/data.xml"] = Docs.Stored(Docs.Catalogue),
                ["/dataACC.xml"] = Docs.Stored(Docs.Home), ["/dataUSR.xml"] = Docs.Stored(Docs.Users),
                ["/dataUserSet.xml"] = Docs.SignedInUser,
                ["/syncState.xml"] = "<xml><complete_ver>v1</complete_ver></xml>\n",
            },
        };
        Dictionary<string, string> kept;
        using (var first = AppRun.Launch(content, before, gate => gate.Fail("/xml/data.xml", times: 1)))
        {
            first.RunUntilIdle();
            // This is the state to recover from: ver.xml already says v2 but data.xml is still the
            // old catalogue. A comparison of ver.xml with the server would find v2 on both sides
            // and fetch nothing.
            Assert.Equal(Docs.Stored(Docs.Catalogue), first.StoredText("/data.xml"));
            Assert.Contains("v2", first.StoredText("/ver.xml"));
            kept = FilesOf(first);
        }

        using var again = AppRun.Launch(content, new LaunchOptions { DataFiles = kept });
        again.RunUntilIdle();

        Assert.Equal(Docs.Stored(NewCatalogue), again.StoredText("/data.xml"));
        Assert.Equal("<xml><complete_ver>v2</complete_ver></xml>\n", again.StoredText("/syncState.xml"));
        again.Run("expect-shown \"Pompes à chaleur\"");
    }

    /// <summary>
    /// The record says v1 is complete in all three cases, so the reload must come from looking at
    /// the documents themselves, not from the record.
    /// </summary>
    [Theory]
    [InlineData("/dataACC.xml", "<xml><meta><cat")]
    [InlineData("/dataUSR.xml", null)]
    [InlineData("/data.xml", "")]
    public void A_document_missing_or_unreadable_is_fetched_again(string document, string? stored)
    {
        using var content = ServerContent.Standard("v1", startMode: "2");
        var options = new LaunchOptions
        {
            DataFiles =
            {
                ["/ver.xml"] = Docs.Stored(Docs.Version("v1", startMode: "2")), ["/data.xml"] = Docs.Stored(Docs.Catalogue),
                ["/dataACC.xml"] = Docs.Stored(Docs.Home), ["/dataUSR.xml"] = Docs.Stored(Docs.Users),
                ["/syncState.xml"] = "<xml><complete_ver>v1</complete_ver></xml>\n",
            },
        };
        // Null stands for a document that is absent; any other value replaces its stored content.
        if (stored is null) options.DataFiles.Remove(document);
        else options.DataFiles[document] = stored;
        using var run = AppRun.Launch(content, options);
        run.RunUntilIdle();

        Assert.Contains(Reload, run.Console);
        // The leading slash has to go, because Path.Combine drops the first path when the second
        // is rooted.
        Assert.Equal(Docs.Stored(File.ReadAllText(Path.Combine(content.Dir, document.TrimStart('/')))), run.StoredText(document));
    }

    /// <summary>
    /// With no syncState.xml at all, equal versions are enough: nothing is reloaded, although
    /// dataACC.xml and dataUSR.xml are not stored here either, and the start does not create the
    /// record.
    /// </summary>
    [Fact]
    public void A_device_without_the_record_is_trusted_as_before()
    {
        using var content = ServerContent.Standard("v1", startMode: "2");
        var options = new LaunchOptions
        {
            DataFiles = { ["/ver.xml"] = Docs.Stored(Docs.Version("v1", startMode: "2")), ["/data.xml"] = Docs.Stored(Docs.Catalogue) },
        };
        using var run = AppRun.Launch(content, options);
        run.RunUntilIdle();

        Assert.DoesNotContain(Reload, run.Console);
        Assert.DoesNotContain("/xml/data.xml", run.Gate.Requests);
        Assert.False(run.Data.Exists("/syncState.xml"));
    }

    [Fact]
    public void A_complete_first_start_records_its_version_after_the_last_document()
    {
        using var content = ServerContent.Standard("v1", startMode: "2");
        // Answers wait until they are released, which lets the test stop between two documents and
        // read the record there.
        using var run = AppRun.Launch(content, new LaunchOptions { HoldAnswers = true });
        run.Settle();
        // ver.xml is released twice because it is requested twice, as a document and for the
        // version check. The user list is left as the one document still unanswered.
        foreach (var path in new[] { "/", "/xml/ver.xml", "/xml/data.xml", "/xml/dataACC.xml", "/xml/ver.xml" })
            run.Release(path);
        // The record exists by now but names no version, so a start cut short at this point would
        // be seen as incomplete.
        Assert.Equal("<xml></xml>\n", run.StoredText("/syncState.xml"));

        run.Release("/xml/dataUSR.xml");
        Assert.Equal("<xml><complete_ver>v1</complete_ver></xml>\n", run.StoredText("/syncState.xml"));
    }
}
