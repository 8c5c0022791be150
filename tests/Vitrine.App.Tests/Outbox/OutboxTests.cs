/*
 * Checks that a share or a form survives a lost answer, a server error, a refusal or a restart,
 * and reaches the server's database once. Items are files named "outbox-…" in the data directory:
 * ".json" while waiting, ".refuse" or ".illisible" once set aside. The tests press the real
 * buttons or write such files by hand, steer the server through the gate (Hold, Fail, Release),
 * and call Flush or let the retry come due. They then compare three places: the files left, the
 * rows in the database and the notices on screen.
 */
using Vitrine.App.Tests.Catalogue;
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Parts;
using static Vitrine.App.Tests.Share.ShareFixture;

namespace Vitrine.App.Tests.Outbox;

public sealed class OutboxTests
{
    private const string SharePath = "/sarvel/insertUser.php", FormPath = "/php/form.php";

    /// <summary>An answer that never comes (the server recorded the share but its answer is lost), or a 500.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_share_without_an_answer_is_kept_counts_as_sent_and_is_recorded_once_at_the_next_try(bool timeOut)
    {
        using var content = Content();
        // The one-second timeout is what ends the held request in the first case; it is a launch
        // setting, so it is given before the run starts.
        using var run = SignedIn(content, new() { ["Web:RequestTimeoutSeconds"] = "1" });
        // A held path gives no answer until it is released, while Fail with times 1 spoils the
        // first request only, so the retry gets through.
        if (timeOut) run.Gate.Hold(SharePath);
        else run.Gate.Fail(SharePath, times: 1);
        var outbox = run.Script<App.Outbox>("MainUI");
        // Shortened so that the retry comes due within the 40 frames run below.
        outbox.RetrySeconds = 0.5;

        Share(run, "client@exemple.fr");

        Assert.Equal("Pas de connexion : envoi différé\nEn attente d'envoi (1)\n", run.Run("text ShareNotice\ntext OutboxStatus"));
        // The basket is emptied although nothing has been confirmed: the share now lives in its
        // outbox file, and the single file checked next is its only copy in the program.
        Assert.Equal("<xml></xml>", Basket(run).dataSTR);
        Assert.Single(OutboxFiles(run));
        // Has to come before the frames below, or the retry would be held like the first request.
        run.Gate.ReleaseAll();

        run.Run("frames 40\nwait\nexpect-hidden OutboxStatus");
        Assert.Equal("client@exemple.fr", Assert.Single(ServerDatabase.Shares(run))[3]);
        Assert.Empty(OutboxFiles(run));
        Assert.Single(ServerDatabase.EventTypes(run), "partage");
        Assert.Equal("Partage en attente envoyé.", run.Node("ShareNotice").Get<TextLabel>()!.Text);
    }

    [Fact]
    public void Kept_offline_across_a_restart_and_sent_once_each_when_the_server_is_back()
    {
        using var content = Content();
        // One folder serves three runs in turn, which is what makes this a restart. Each run is
        // disposed of before the next one is launched, and the last one before the finally block
        // deletes the folder.
        var folder = Directory.CreateTempSubdirectory("vitrine-outbox-").FullName;
        try
        {
            using (var offline = Offline(content, folder))
            {
                Share(offline, "hors-ligne@exemple.fr");
                offline.Run("click Formulaire\nwait");
                Form.FormTests.Fill(offline, Form.FormTests.Required(n => $"v{n}"));
                offline.Run("click Valider\nwait\nexpect-hidden FormSheet");
                Assert.Equal("Pas de connexion : envoi différé\nEn attente d'envoi (2)\n", offline.Run("text FormNotice\ntext OutboxStatus"));
            }
            using (var stillOffline = Offline(content, folder))
            {
                stillOffline.Run("frames 2");
                // An explicit flush with no server must leave both items waiting, so the count
                // stays at 2.
                stillOffline.Script<App.Outbox>("MainUI").Flush();
                Assert.Equal("En attente d'envoi (2)\n", stillOffline.Run("wait\ntext OutboxStatus"));
            }
            using var back = AppRun.Launch(content, new LaunchOptions { Folder = folder });
            back.Settle();

            Assert.Equal(["hors-ligne@exemple.fr"], ServerDatabase.Shares(back).Select(s => s[3]));
            // The form was filled with "v" plus the field number, so field f5 must arrive as "v5"
            // in the JSON held by the row's second column.
            Assert.Equal("v5", System.Text.Json.JsonDocument.Parse(Assert.Single(ServerDatabase.Forms(back))[1]).RootElement.GetProperty("f5").GetString());
            // The usage events of the offline runs waited with them: three starts, the share's, the form's.
            Assert.Equal(["formulaire", "partage", "utilisation", "utilisation", "utilisation"], ServerDatabase.EventTypes(back).Order());
            Assert.Empty(OutboxFiles(back));
            back.Run("expect-hidden OutboxStatus");
        }
        finally
        {
            AppRun.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// A refused share (a NUL) and a form the server finds too large (413) are set aside, never deleted; a
    /// truncated file, a FIFO and a folder named like items, and names the program does not make, neither
    /// hang nor stop the flush: the good share behind them is sent.
    /// </summary>
    [Fact]
    public void A_refused_item_is_set_aside_and_nothing_else_in_the_folder_stops_the_flush()
    {
        using var content = Content();
        using var run = SignedIn(content);
        var good = Item("0f8fad5b-d9cb-469f-a165-70867728950e", "bon@exemple.fr");
        var refused = Item("7c9e6679-7425-40de-944b-e07fc1f90ae7", "n\\u0000ul@exemple.fr");
        // The f1 value alone is 70 × 1024 = 71,680 characters, above the 65,536 that the form's
        // own error message gives as the maximum.
        var tooLarge = "{\"kind\":\"form\",\"userMail\":\"\",\"fields\":[[\"f1\",\"" + new string('x', 70 * 1024) + "\"],[\"idu\",\"u-413\"]]}";
        run.Data.WriteAllText("outbox-0000000000000000001-share.json", refused);
        run.Data.WriteAllText("outbox-0000000000000000002-share.json", good[..(good.Length / 2)]);
        run.Data.WriteAllText("outbox-0000000000000000003-form.json", tooLarge);
        // Opening a FIFO for reading blocks until a writer appears, and none ever does here, so a
        // flush that simply opened it would hang.
        MakeFifo(run.Data.PathOf("outbox-0000000000000000004-share.json"));
        Directory.CreateDirectory(run.Data.PathOf("outbox-0000000000000000005-share.json"));
        // The name is 7 + 236 + 11 = 254 characters, just within the usual limit of 255 bytes for
        // a file name. It looks like an item's name and holds a good share, yet must be left as it
        // is.
        var foreign = "outbox-" + new string('9', 236) + "-share.json";
        run.Data.WriteAllText(foreign, good);
        // Numbered after all the bad items, so it shows that the flush went past them.
        run.Data.WriteAllText("outbox-0000000000000000006-share.json", good);

        run.Script<App.Outbox>("MainUI").Flush();
        run.Run("wait");

        Assert.Equal(["bon@exemple.fr"], ServerDatabase.Shares(run).Select(s => s[3]));
        Assert.Empty(ServerDatabase.Forms(run));
        // The good share's file is gone because it was sent. The folder numbered 5 is missing from
        // this list of names, so its survival is checked separately below.
        Assert.Equal(
            ["outbox-0000000000000000001-share.refuse", "outbox-0000000000000000002-share.illisible", "outbox-0000000000000000003-form.refuse",
             "outbox-0000000000000000004-share.illisible", foreign],
            run.Data.NamesStartingWith("outbox-"));
        Assert.Equal(refused, run.StoredText("outbox-0000000000000000001-share.refuse"));
        Assert.Equal(tooLarge, run.StoredText("outbox-0000000000000000003-form.refuse"));
        Assert.True(Directory.Exists(run.Data.PathOf("outbox-0000000000000000005-share.json")));
        Assert.Contains(run.Stage.Log.Lines, l => l.Contains("refusé par le serveur (HTTP 400), mis de côté : outbox-0000000000000000001-share.refuse"));
        Assert.Contains(run.Stage.Log.Lines, l => l.Contains("refusé par le serveur (HTTP 413)"));
        Assert.Equal("Un formulaire en attente a été refusé par le serveur (erreur 413) : il est mis de côté, rien n'est effacé.",
            run.Node("FormNotice").Get<TextLabel>()!.Text);
        // The foreign file and the folder are still there, but neither counts as waiting.
        run.Run("expect-hidden OutboxStatus");
    }

    /// <summary>
    /// A share or a form the server refuses at its first try (a NUL in the user's id, which no check on the
    /// screen sees) is set aside and said, its sheet kept as typed; one that waited for a 500 is said once sent.
    /// </summary>
    [Theory]
    [InlineData("share", "ShareNotice", "Le serveur a refusé le partage : le panier est conservé et le partage mis de côté.", "Partage en attente envoyé.")]
    [InlineData("form", "FormNotice", "Le serveur a refusé le formulaire : il reste affiché et mis de côté, rien n'est perdu.", "Formulaire en attente envoyé.")]
    public void A_refusal_at_the_first_try_and_a_later_acceptance_are_said_on_the_kinds_notice(
        string kind, string notice, string refused, string sentLater)
    {
        using var content = Content();
        using var run = SignedIn(content);
        var builder = run.Script<XmlDataConstructMono>("MainUI");
        builder.userID = "7\u0000";

        Press(run, kind);

        Assert.Equal(refused, run.Node(notice).Get<TextLabel>()!.Text);
        // This is the only outbox name of any ending, so no ".json" copy stays behind to be sent
        // again.
        Assert.EndsWith($"-{kind}.refuse", Assert.Single(run.Data.NamesStartingWith("outbox-")));
        if (kind == "share") Assert.NotEmpty(Basket(run).share);
        else run.Run("expect-shown FormSheet");

        // With a valid id again, the single failure makes the second press wait in the outbox, and
        // the explicit Flush sends it without waiting for the retry delay.
        builder.userID = "7";
        run.Gate.Fail(kind == "share" ? SharePath : FormPath, times: 1);
        Press(run, kind);
        run.Script<App.Outbox>("MainUI").Flush();
        run.Run("wait");

        Assert.Equal(sentLater, run.Node(notice).Get<TextLabel>()!.Text);
        // Only ".json" names are counted here, so the item set aside in the first half does not
        // matter.
        Assert.Empty(OutboxFiles(run));
    }

    /// <summary>From the press to the answer, the share is on disk: a kill in between cannot lose it.</summary>
    [Fact]
    public void A_share_is_on_disk_from_the_press_until_its_answer_and_the_top_bar_does_not_count_it_meanwhile()
    {
        using var content = Content();
        using var run = SignedIn(content);
        PressEnvoyerWhileHeld(run);
        run.Run("expect-hidden OutboxStatus");

        var kept = OutboxItem.FromJson(run.StoredText(Assert.Single(OutboxFiles(run))))!;
        // The basket holds the one item with key "12", and idsend lists the keys each followed by
        // a comma, hence "12,".
        Assert.Equal(("share", "a@b.fr", "12,"), (kept.Kind, kept.Field("mail"), kept.Field("idsend")));
        Assert.Empty(ServerDatabase.Shares(run));
        run.Release(SharePath);

        // The uid in the recorded row equals the one read from the file beforehand: what was on
        // disk is the very share that was sent.
        Assert.Equal(kept.Field("uid"), Assert.Single(ServerDatabase.Shares(run))[6]);
        Assert.Empty(OutboxFiles(run));
    }

    /// <summary>
    /// Seven fields of 2,048 « é » each pass the 4 KiB a field but weigh 84 KiB once encoded, 12 KiB each:
    /// the sheet names the two to shorten, and nothing is sent or kept.
    /// </summary>
    [Fact]
    public void A_form_too_large_once_encoded_names_the_fields_to_shorten_and_sends_nothing()
    {
        using var content = Content();
        using var run = SignedIn(content);
        run.Run("click Formulaire\nwait");
        Form.FormTests.Fill(run, Form.FormTests.Required(_ => "ok"));
        // "é" is 2 bytes in UTF-8 and 6 characters once percent-encoded. The fields come to (2,000
        // + 6 × 2,048) × 6 = 85,728, about 20,200 over the limit of 65,536. Emptying one field of
        // 12,288 would not be enough but two would, so the message names two. The required fields
        // are filled first so that they are not what stops the form.
        Form.FormTests.Fill(run, [(30, new string('é', 2000)), .. Enumerable.Range(31, 6).Select(n => (n, new string('é', 2048)))]);

        run.Run("click Valider\nwait");

        var message = run.Run("expect-shown FormSheet\ntext FormError");
        Assert.StartsWith("L'envoi est trop long une fois encodé (", message);
        Assert.Matches(@"65536 au plus\) : raccourcissez « [^»]+ » et « [^»]+ »\.\n$", message);
        Assert.DoesNotContain("/php/form.php", run.Gate.Requests);
        Assert.Empty(run.Data.NamesStartingWith("outbox-"));
    }

    [Fact]
    public void A_press_of_Envoyer_while_the_share_is_on_its_way_is_ignored()
    {
        using var content = Content();
        using var run = SignedIn(content);
        PressEnvoyerWhileHeld(run);

        Assert.Equal("Envoi…", run.Run("text Envoyer").Trim());
        // The second click lands while the first request is held; the single request counted below
        // shows that it sent nothing.
        run.Run("click Envoyer\nframes 2");
        run.Release(SharePath);

        Assert.Single(ServerDatabase.Shares(run));
        Assert.Single(run.Gate.Requests, SharePath);
        Assert.Equal("Envoyer", run.Node("Envoyer").Get<TextLabel>()!.Text);
    }

    /// <summary>A share of one item pressed while the server holds its answer.</summary>
    private static void PressEnvoyerWhileHeld(AppRun run)
    {
        // The hold must precede the click. The caller has to release the path itself when it wants
        // the answer to arrive.
        run.Gate.Hold(SharePath);
        Basket(run).AddShare(Key("12", "A"));
        run.Run("click Panier\nwait\ntype ShareMail a@b.fr\nclick Envoyer\nframes 2");
    }

    /// <summary>
    /// Sends one item of the given kind through the screen and waits for the outcome; any kind
    /// other than "share" is treated as a form.
    /// </summary>
    private static void Press(AppRun run, string kind)
    {
        if (kind == "share")
        {
            Share(run, "client@exemple.fr");
            return;
        }
        run.Run("click Formulaire\nwait");
        Form.FormTests.Fill(run, Form.FormTests.Required(n => $"v{n}"));
        run.Run("click Valider\nwait");
    }

    private static void MakeFifo(string path)
    {
        // The FIFO is made by the system's mkfifo command, which the machine must have. The exit
        // code is checked so that a failed setup shows up here and not as a puzzling list of files
        // later.
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Puts one item in the basket, then sends it from the basket's sheet. The final wait means
    /// that the answer, or the lack of one, has been dealt with on return, unless the path is held
    /// without a timeout.
    /// </summary>
    private static void Share(AppRun run, string mail)
    {
        Basket(run).AddShare(Key("12", "A"));
        run.Run($"click Panier\nwait\ntype ShareMail {mail}\nclick Envoyer\nwait");
    }

    /// <summary>
    /// Lists the items still waiting; those set aside have another ending and are left out.
    /// </summary>
    private static IReadOnlyList<string> OutboxFiles(AppRun run) =>
        [.. run.Data.NamesStartingWith("outbox-").Where(n => n.EndsWith(".json", StringComparison.Ordinal))];

    /// <summary>
    /// Writes an item as it lies on disk. The mail is inserted without escaping, which lets a
    /// caller pass a JSON escape through, and the doubled closing braces of the interpolated part
    /// yield a single one.
    /// </summary>
    private static string Item(string uid, string mail) =>
        "{\"kind\":\"share\",\"userMail\":\"" + UserMail + "\",\"fields\":[[\"user\",\"7\"],[\"message\",\"\"],[\"client\",\"\"]," +
        $"[\"mail\",\"{mail}\"],[\"tel\",\"\"],[\"idsend\",\"12,\"],[\"uid\",\"{uid}\"]]}}";

    /// <summary>The signed-in start with the server out of reach, in the given folder.</summary>
    private static AppRun Offline(ServerContent content, string folder)
    {
        // The user record and the four documents are laid down beforehand, because an offline
        // start can download none of them.
        var run = AppRun.Launch(content, new LaunchOptions
        {
            Offline = true,
            Folder = folder,
            DataFiles =
            {
                ["/dataUserSet.xml"] = CatalogueFixture.UserRecord("1,3", UserMail),
                ["/ver.xml"] = Stored(content, "ver.xml"),
                ["/data.xml"] = Stored(content, "data.xml"),
                ["/dataACC.xml"] = Stored(content, "dataACC.xml"),
                ["/dataUSR.xml"] = Stored(content, "dataUSR.xml"),
            },
        });
        run.Settle();
        return run;
    }

    /// <summary>
    /// The copies are read from the same content that the server serves, so the stored version and
    /// documents agree with the server's when it is back.
    /// </summary>
    private static string Stored(ServerContent content, string name) => File.ReadAllText(Path.Combine(content.Dir, name)) + "\n";
}
