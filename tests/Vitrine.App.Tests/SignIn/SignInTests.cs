/*
 * Checks how a typed mail and password are matched against the stored user list, and what the
 * panel does with the answer. The hash is tested alone first; the other tests start with PanelUp,
 * which launches offline and stops at an open panel, then make attempts through SignIn or the
 * fields themselves. Success shows as a closed panel and a stored /dataUserSet.xml, failure as an
 * error notice and no such file. The log serves to count attempts.
 */
using Vitrine.App.Tests.Harness;
using static Vitrine.App.Tests.Sync.SyncFixture;

namespace Vitrine.App.Tests.SignIn;

/// <summary>
/// The sign-in panel against the stored user list. Offline with start mode "0", the start goes straight
/// to the user check, so each case is a panel, a typed mail and password, and a click.
/// </summary>
public class SignInTests
{
    /// <summary>
    /// Holds no pass attribute, so each test adds the hash that suits its case.
    /// </summary>
    private const string Lea = "mail=\"lea@exemple.fr\" id=\"7\" name=\"Martin\" prenom=\"Léa\" fonction=\"Technicienne\" tel=\"01\" auth=\"1\"";
    private const string HashOfA = "0cc175b9c0f1b6a831c399e269772661";
    private const string HashOfEmpty = "d41d8cd98f00b204e9800998ecf8427e";
    private const string HashOfSecret = "cc74ab3261d84a4d07f58b6d852bd373";
    /// <summary>MD5 of "h?llo": the hash of every password "h" + one character above code 127 + "llo".</summary>
    private const string HashOfHQuestionLlo = "4c654b1e9f349696be9b84f27a9965aa";

    /// <summary>
    /// "?" and "é" share one hash because a character outside ASCII becomes a question mark before
    /// the MD5 step; "h€llo" is therefore hashed as "h?llo".
    /// </summary>
    [Theory]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("?", "d1457b72c3fb323a2671125aef3eab5d")]
    [InlineData("é", "d1457b72c3fb323a2671125aef3eab5d")]
    [InlineData("h€llo", HashOfHQuestionLlo)]
    [InlineData("mot-secret", HashOfSecret)]
    public void The_hash_is_md5_of_seven_bit_ascii_in_lower_case_hex(string password, string expected) =>
        Assert.Equal(expected, new XmlDataUSR().ConvertStringtoMD5(password));

    [Fact]
    public void A_matching_record_is_stored_whole_the_panel_closes_and_the_catalogue_starts()
    {
        var users = $"<xml><meta><usr {Lea} pass=\"{HashOfSecret}\"></usr></meta></xml>";
        using var run = PanelUp(users);

        SignIn(run, "lea@exemple.fr", "mot-secret");

        // The stored record keeps each attribute of the list's record, pass included, in the same
        // xml and meta elements.
        Assert.Equal($"<xml><meta><usr {Lea} pass=\"{HashOfSecret}\"></usr></meta></xml>\n", run.StoredText("/dataUserSet.xml"));
        run.Run("expect-hidden LoginPanel\nexpect-hidden LoginMask\nexpect-hidden LoginError\nexpect-shown Chaudières");
        Assert.Equal("Martin", run.Node("UserName").Get<Platform.Parts.TextLabel>()!.Text);
        var log = run.Run("log");
        Assert.True(log.IndexOf("Lunch usr Off", StringComparison.Ordinal) < log.IndexOf("Lunch ACC Off", StringComparison.Ordinal));
        Assert.DoesNotContain("mot-secret", log);
    }

    /// <summary>Which record signs in, if any: the id of the stored record, or null for the error notice.</summary>
    [Theory]
    [InlineData("lea@exemple.fr", "a", "7")]
    [InlineData("Lea@exemple.fr", "a", null)]
    [InlineData("lea@exemple.fr ", "a", null)]
    [InlineData("lea@exemple.fr", "A", null)]
    [InlineData("lea@exemple.fr", "b", null)]
    [InlineData("paul@exemple.fr", "", "9")]
    [InlineData("upper@exemple.fr", "a", null)]
    [InlineData("accent@exemple.fr", "hàllo", "11")]
    [InlineData("accent@exemple.fr", "héllo", "11")]
    [InlineData("nopass@exemple.fr", "", null)]
    public void Mail_and_hash_compare_exactly_and_the_first_matching_record_wins(string mail, string password, string? signedInId)
    {
        // Records 7 and 8 have the same mail and hash, so getting 7 shows that the first one wins.
        // Record 10 holds its hash in capitals and never matches the lower-case one computed.
        // Record 11 accepts both "hàllo" and "héllo", which hash alike. An empty password opens
        // record 9, which stores the hash of empty text, but not record 12, which has no pass at
        // all.
        var users = "<xml><meta>" +
            $"<usr {Lea} pass=\"{HashOfA}\"></usr>" +
            $"<usr mail=\"lea@exemple.fr\" id=\"8\" pass=\"{HashOfA}\" name=\"Doublon\"></usr>" +
            $"<usr mail=\"paul@exemple.fr\" id=\"9\" pass=\"{HashOfEmpty}\"></usr>" +
            $"<usr mail=\"upper@exemple.fr\" id=\"10\" pass=\"{HashOfA.ToUpperInvariant()}\"></usr>" +
            $"<usr mail=\"accent@exemple.fr\" id=\"11\" pass=\"{HashOfHQuestionLlo}\"></usr>" +
            "<usr mail=\"nopass@exemple.fr\" id=\"12\"></usr>" +
            "</meta></xml>";
        using var run = PanelUp(users);

        SignIn(run, mail, password);

        if (signedInId is null)
        {
            run.Run("expect-shown LoginPanel\nexpect-shown LoginError");
            // A refused attempt must leave no user record behind, since a later start would take
            // it for a signed-in user.
            Assert.False(run.Data.Exists("/dataUserSet.xml"));
        }
        else
        {
            run.Run("expect-hidden LoginPanel");
            Assert.Contains($"id=\"{signedInId}\"", run.StoredText("/dataUserSet.xml"));
        }
    }

    /// <summary>
    /// A readable list without users gives the wrong-credentials message; an absent file and a
    /// truncated one both give the message that the list is unavailable.
    /// </summary>
    [Theory]
    [InlineData("<xml><meta></meta></xml>", "Identifiant ou mot de passe incorrect.")]
    [InlineData(null, "Liste des utilisateurs indisponible : relancez en ligne.")]
    [InlineData("<xml><meta><usr", "Liste des utilisateurs indisponible : relancez en ligne.")]
    public void A_missing_or_unreadable_user_list_ends_the_attempt_and_says_so(string? users, string error)
    {
        using var run = PanelUp(users);

        SignIn(run, "lea@exemple.fr", "a");

        Assert.Equal(error + "\n", run.Run("expect-shown LoginPanel\nexpect-shown LoginError\ntext LoginError"));
        Assert.False(run.Data.Exists("/dataUserSet.xml"));
        // This log line is expected only when the list could be read: the condition is true for
        // the empty list and false for null and for the truncated text, the one case ending in
        // "usr".
        Assert.Equal(users is not null && !users.EndsWith("usr", StringComparison.Ordinal), run.Run("log").Contains("Lunch usr Off"));
    }

    [Fact]
    public void Ending_the_edit_of_a_field_starts_no_attempt_enter_in_the_password_field_does()
    {
        var users = $"<xml><meta><usr {Lea} pass=\"{HashOfA}\"></usr></meta></xml>";
        using var run = PanelUp(users);
        var password = run.Node("LoginPassword").Get<Platform.Parts.InputBox>()!;

        // The password "b" is wrong, so an attempt started by leaving a field would show the error
        // here.
        run.Run("type LoginMail lea@exemple.fr\ntype LoginPassword b\nwait\nexpect-hidden LoginError");
        // The line is logged once per attempt, refused or not, which is why the count goes 0, 1, 2
        // through the test.
        Assert.Equal(0, CountOf(run.Run("log"), "Lunch ACC Off"));

        // Submit plays the Enter key. It is called directly, inside the scope opened on the
        // stage's tasks, which closes before the script waits for the outcome.
        using (run.Stage.Tasks.Enter()) password.Submit();
        run.Run("wait\nexpect-shown LoginPanel\nexpect-shown LoginError");
        Assert.Equal(1, CountOf(run.Run("log"), "Lunch ACC Off"));

        run.Run("type LoginPassword a\nexpect-shown LoginPanel\nclick Connexion\nwait\nexpect-hidden LoginPanel");
        // The menu must hold one Chaudières entry after the refused attempt and the accepted one.
        Assert.Single(run.Stage.FindAllWithTag("BT_Menu"), n => n.Name == "Chaudières");
        Assert.Equal(2, CountOf(run.Run("log"), "Lunch ACC Off"));
    }

    /// <summary>Offline, start mode "0": no file walk, the user check shows the panel at once.</summary>
    private static AppRun PanelUp(string? users)
    {
        // The content is disposed when this method returns, while the run goes on; the run is
        // offline and reads its documents from the stored files.
        using var content = SignedInContent();
        var stored = StoredDocuments(content, signedIn: false);
        stored["/ver.xml"] = Docs.Stored(Docs.Version("v1", startMode: "0"));
        // Null stands for a list that was never stored, so the file is removed; other text is
        // stored as given, even when it is not valid XML.
        if (users is null) stored.Remove("/dataUSR.xml");
        else stored["/dataUSR.xml"] = users + "\n";
        var run = AppRun.Launch(content, new LaunchOptions { Offline = true, DataFiles = stored });
        run.Settle();
        // Checking that no error shows yet means that an error seen later comes from the test's
        // own attempt.
        run.Run("expect-shown LoginPanel\nexpect-shown LoginMask\nexpect-hidden LoginError");
        return run;
    }

    private static void SignIn(AppRun run, string mail, string password)
    {
        // The password is set on the box itself, so an empty or accented one does not go through
        // the script's syntax. The mail is quoted in the script, which keeps the trailing space of
        // one case.
        var box = run.Node("LoginPassword").Get<Platform.Parts.InputBox>()!;
        run.Run($"type LoginMail \"{mail}\"");
        box.SetText(password);
        run.Run("click Connexion\nwait");
    }

    /// <summary>
    /// Splitting on the part gives one piece more than there are occurrences: two occurrences give
    /// three pieces, hence the minus one.
    /// </summary>
    private static int CountOf(string text, string part) => text.Split(part).Length - 1;
}
