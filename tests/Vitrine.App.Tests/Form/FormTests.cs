/*
 * Fills in the questionnaire through its input boxes and toggles, presses "Valider", then reads
 * what reached the server's database. Fill sets the texts, Required supplies valid values for f1
 * to f7, and Answers decodes the stored JSON. The remaining tests cover the refusals made before
 * any request is sent, the accepted spellings, the reset for a new questionnaire and a second
 * press during sending. Where nothing may be sent, the recorded requests are checked as well as
 * the database.
 */
using System.Text.Json;
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Parts;
using static Vitrine.App.Tests.Share.ShareFixture;

namespace Vitrine.App.Tests.Form;

public sealed class FormTests
{
    /// <summary>
    /// The numbers of the free-text fields: 1 to 7, 13, 14 and 30 to 42, so 22 of the 42. The other
    /// twenty are answered by toggles.
    /// </summary>
    private static readonly int[] TextFields = [1, 2, 3, 4, 5, 6, 7, 13, 14, .. Enumerable.Range(30, 13)];

    [Fact]
    public void Filling_only_f1_to_f7_sends_the_form_hides_the_sheet_keeps_the_texts_and_then_reports_it()
    {
        using var content = Content();
        using var run = SignedIn(content);
        run.Run("click Formulaire\nwait");

        // The ampersand, the equals sign, the spaces and the accent would be damaged by a request
        // body that was not encoded properly.
        Fill(run, Required(n => $"réponse {n} & = é"));
        run.Run("click Valider\nwait");

        var form = Assert.Single(ServerDatabase.Forms(run));
        Assert.Equal("7", form[0]);
        var answers = Answers(form[1]);
        // All 42 fields are sent, and those left blank arrive as empty strings. A missing key
        // would make the lookups below throw.
        Assert.Equal(42, answers.Count);
        foreach (var (n, text) in Required(n => $"réponse {n} & = é")) Assert.Equal(text, answers[$"f{n}"]);
        Assert.All(Enumerable.Range(8, 35), n => Assert.Equal("", answers[$"f{n}"]));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", form[2]);
        Assert.Equal(["utilisation", "formulaire"], ServerDatabase.EventTypes(run));
        Assert.Equal("Formulaire envoyé.\n", run.Run("expect-hidden FormSheet\ntext FormNotice\nexpect-shown FormDone"));
        // The sheet is hidden after sending but not cleared, so the typed text can still be read
        // from its box.
        Assert.Equal("réponse 5 & = é", run.Node("f5").Get<InputBox>()!.Text);
    }

    [Fact]
    public void Every_answer_lands_in_its_field_choices_by_their_toggle_names_and_ticked_boxes_by_theirs()
    {
        using var content = Content();
        using var run = SignedIn(content);
        run.Run("click Formulaire\nwait");

        Fill(run, TextFields.Select(n => (n, $"t{n}")));
        // This second pass overwrites f1 to f7, because "t4", "t6" and "t7" would be refused as
        // postcode, telephone and mail. The last text set in a field wins.
        Fill(run, Required(n => $"t{n}"));
        // "maison" is pressed after "appartement" and replaces it in f8. "devis-oui" is pressed
        // twice, on then off, so it must leave no answer.
        run.Run("click appartement\nclick maison\nclick pac\nclick projet-pac\nclick peu-satisfait\nclick detecteur-co\nclick ramonage-fait\n" +
                "click devis-oui\nclick devis-oui\nclick Valider\nwait");

        var answers = Answers(Assert.Single(ServerDatabase.Forms(run))[1]);
        var expected = TextFields.ToDictionary(n => $"f{n}", n => $"t{n}");
        foreach (var (n, text) in Required(n => $"t{n}")) expected[$"f{n}"] = text;
        // Range(8, 22) covers 8 to 29. Each toggle field starts as empty here and the six that
        // were answered are set below, so a stray answer in another field makes the comparison
        // fail.
        foreach (var n in Enumerable.Range(8, 22).Where(n => !TextFields.Contains(n))) expected[$"f{n}"] = "";
        expected["f8"] = "maison";
        expected["f10"] = "pac";
        expected["f24"] = "projet-pac";
        expected["f29"] = "peu-satisfait";
        expected["f19"] = "detecteur-co";
        expected["f21"] = "ramonage-fait";
        // Both sides are sorted by key, so the order of the JSON properties does not matter.
        Assert.Equal(expected.OrderBy(e => e.Key), answers.OrderBy(e => e.Key));
    }

    [Theory]
    [InlineData(40, "x", "Le champ « Observations » est trop long (4097 octets, 4096 au plus) : raccourcissez-le.")]
    [InlineData(2, "Lé\0a", "Le champ « Prénom du client » contient un caractère de contrôle invisible : retapez-le.")]
    public void A_field_the_server_would_refuse_shows_why_and_sends_nothing(int field, string text, string message)
    {
        using var content = Content();
        using var run = SignedIn(content);
        run.Run("click Formulaire\nwait");
        Fill(run, TextFields.Select(n => (n, "ok")));
        Fill(run, Required(_ => "ok"));

        // The "x" case is expanded to 4097 characters of one byte each, one over the limit of
        // 4096. The other case is sent as written, with its null character.
        Fill(run, [(field, text == "x" ? new string('x', 4097) : text)]);
        run.Run("click Valider\nwait");

        Assert.Equal(message + "\n", run.Run("expect-shown FormSheet\ntext FormError"));
        // The message is far down the sheet, so the sheet must have scrolled to bring it into
        // view.
        Assert.True(run.Node("FormSheet").Get<Platform.Nodes.ScrollView>()!.Offset.Y > 1000, "la notice reste hors de vue");
        Assert.DoesNotContain("/php/form.php", run.Gate.Requests);
        Assert.Empty(ServerDatabase.Forms(run));
        Assert.DoesNotContain("formulaire", ServerDatabase.EventTypes(run));
    }

    /// <summary>Each wrong field is marked on its caption, the sheet scrolls up to it from wherever it was, and nothing goes.</summary>
    [Theory]
    [InlineData(4, "", "Code postal * : obligatoire", PHPForm.RequiredText)]
    [InlineData(1, "   ", "Nom * : obligatoire", PHPForm.RequiredText)]
    [InlineData(4, "ABCDE", "Code postal * : 5 chiffres attendus", PHPForm.FormatText)]
    [InlineData(4, "750 11", "Code postal * : 5 chiffres attendus", PHPForm.FormatText)]
    [InlineData(6, "pas un numéro", "Téléphone * : numéro non reconnu", PHPForm.FormatText)]
    [InlineData(6, "06 12 34 56", "Téléphone * : numéro non reconnu", PHPForm.FormatText)]
    [InlineData(7, "elodie@", "E-mail * : adresse non valide", PHPForm.FormatText)]
    [InlineData(7, "elodie@exemple", "E-mail * : adresse non valide", PHPForm.FormatText)]
    [InlineData(7, "elodie@@exemple.fr", "E-mail * : adresse non valide", PHPForm.FormatText)]
    public void A_field_that_is_missing_or_malformed_is_marked_in_place_and_nothing_is_sent(int field, string text, string caption, string notice)
    {
        using var content = Content();
        using var run = SignedIn(content);
        run.Run("click Formulaire\nwait");
        Fill(run, Required(_ => "ok"));
        // One field is spoiled after all the required ones were made valid, so it is the only one
        // that can be marked.
        Fill(run, [(field, text)]);
        var sheet = run.Node("FormSheet");
        // The sheet starts scrolled far down, out of sight of f1 to f7. The field can be in view
        // afterwards only if the refusal scrolled back up to it.
        sheet.Get<Platform.Nodes.ScrollView>()!.Offset = new(0, 5000);

        run.Run("frames 1\nclick Valider\nframes 1");

        Assert.Equal($"{caption}\n{notice}\n", run.Run($"expect-shown FormSheet\ntext f{field}Caption\ntext FormError"));
        // Exactly one of the seven fields may carry a problem, which also catches a mark put on a
        // valid neighbour.
        Assert.Equal([$"f{field}"], Enumerable.Range(1, 7).Select(n => $"f{n}").Where(n => run.Node(n).Get<FieldAlert>()!.Problem is not null));
        var (cell, view) = (run.Node($"f{field}Field").ScreenRect, sheet.ScreenRect);
        // The whole field must lie inside the sheet's visible area, from its top edge to its
        // bottom edge.
        Assert.True(cell.Y >= view.Y && cell.Y + cell.Height <= view.Y + view.Height, $"champ hors de vue : {cell} dans {view}");
        Assert.DoesNotContain("/php/form.php", run.Gate.Requests);
    }

    [Theory]
    [InlineData("75011", "+33 6 12 34 56 78", "élodie.martin@exemple.fr")]
    [InlineData(" 97400 ", "06.12.34.56.78", "e@sous.domaine.fr ")]
    [InlineData("01000", "(01) 23-45-67-89", "a+b@x.io")]
    public void Values_written_as_people_write_them_are_sent(string postcode, string telephone, string mail)
    {
        using var content = Content();
        using var run = SignedIn(content);
        run.Run("click Formulaire\nwait");
        Fill(run, Required(_ => "ok"));
        Fill(run, [(4, postcode), (6, telephone), (7, mail)]);

        run.Run("click Valider\nwait");

        var answers = Answers(Assert.Single(ServerDatabase.Forms(run))[1]);
        // The answers are stored exactly as typed: " 97400 " passes the five-digit check and keeps
        // its spaces, and the telephone keeps its dots or brackets.
        Assert.Equal((postcode, telephone, mail), (answers["f4"], answers["f6"], answers["f7"]));
    }

    [Fact]
    public void A_new_questionnaire_starts_empty_at_its_top_with_nothing_marked()
    {
        using var content = Content();
        using var run = SignedIn(content);
        run.Run("click Formulaire\nwait");
        Fill(run, TextFields.Select(n => (n, $"t{n}")));
        // The pair for field 4 comes last, so "ABCDE" replaces the valid postcode that Required
        // gave just before.
        Fill(run, [.. Required(n => $"t{n}"), (4, "ABCDE")]);
        run.Run("click maison\nclick detecteur-co\nclick Valider\nframes 1");
        // The mark must exist at this point, otherwise finding none at the end would prove
        // nothing.
        Assert.NotNull(run.Node("f4").Get<FieldAlert>()!.Problem);
        Fill(run, [(4, "75011")]);
        // Scrolling down before sending gives the new questionnaire an offset to reset to zero.
        run.Node("FormSheet").Get<Platform.Nodes.ScrollView>()!.Offset = new(0, 5000);
        run.Run("click Valider\nwait");
        Assert.Single(ServerDatabase.Forms(run));

        // Leaving the panel and coming back does not start a new form. The sheet stays hidden
        // behind the confirmation until "NouveauFormulaire" is pressed.
        run.Run("click Accueil\nclick Formulaire\nwait\nexpect-hidden FormSheet\nexpect-shown FormDone\nclick NouveauFormulaire\nframes 1");

        run.Run("expect-shown FormSheet\nexpect-hidden FormError");
        Assert.All(TextFields, n => Assert.Equal("", run.Node($"f{n}").Get<InputBox>()!.Text));
        Assert.False(run.Node("maison").Get<Toggle>()!.IsOn || run.Node("detecteur-co").Get<Toggle>()!.IsOn);
        Assert.Equal(System.Numerics.Vector2.Zero, run.Node("FormSheet").Get<Platform.Nodes.ScrollView>()!.Offset);
        // The caption must lose the problem text that the refused postcode added after the colon.
        Assert.Equal("Code postal *\n", run.Run("text f4Caption"));
        Assert.All(Enumerable.Range(1, 7), n => Assert.Null(run.Node($"f{n}").Get<FieldAlert>()!.Problem));
    }

    [Fact]
    public void A_second_press_while_the_first_form_is_on_its_way_is_ignored()
    {
        using var content = Content();
        using var run = SignedIn(content);
        run.Run("click Formulaire\nwait");
        Fill(run, Required(_ => "ok"));
        // Holding the request keeps the form in flight over several frames, so the second press
        // falls before the answer.
        run.Gate.Hold("/php/form.php");

        run.Run("click Valider\nframes 2");
        Assert.Equal("Envoi…", run.Run("text Valider").Trim());
        run.Run("click Valider\nframes 2");
        run.Release("/php/form.php");

        // One row and one request together show that the second press was dropped, neither sent at
        // once nor queued until the release.
        Assert.Single(ServerDatabase.Forms(run));
        Assert.Single(run.Gate.Requests, "/php/form.php");
        // Once the answer is in, the button's label goes back from "Envoi…" to its normal text.
        Assert.Equal("Valider", run.Node("Valider").Get<TextLabel>()!.Text);
    }

    /// <summary>The required fields f1 to f7: the postcode, telephone and mail as they must look, the others as given.</summary>
    internal static IEnumerable<(int Field, string Text)> Required(Func<int, string> text) =>
        Enumerable.Range(1, 7).Select(n => (n, n switch { 4 => "75011", 6 => "06 12 34 56 78", 7 => "client@exemple.fr", _ => text(n) }));

    /// <summary>
    /// Values are set in the order given, so a field listed twice keeps its last text. The tests
    /// use this to override a single valid value.
    /// </summary>
    internal static void Fill(AppRun run, IEnumerable<(int Field, string Text)> values)
    {
        foreach (var (field, text) in values) run.Node($"f{field}").Get<InputBox>()!.SetText(text);
    }

    /// <summary>
    /// Reading into string values also checks the format, since a number or a boolean in the JSON
    /// would make the deserialiser throw.
    /// </summary>
    private static Dictionary<string, string> Answers(string json) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(json)!;
}
