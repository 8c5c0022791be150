using System.Text.Json;
using Vitrine.App.Tests.Harness;
using Vitrine.Platform.Parts;
using static Vitrine.App.Tests.Share.ShareFixture;

namespace Vitrine.App.Tests.Form;

public sealed class FormTests
{
    private static readonly int[] TextFields = [1, 2, 3, 4, 5, 6, 7, 13, 14, .. Enumerable.Range(30, 13)];

    [Fact]
    public void Filling_only_f1_to_f7_sends_the_form_hides_the_sheet_keeps_the_texts_and_then_reports_it()
    {
        using var content = Content();
        using var run = SignedIn(content);
        run.Run("click Formulaire\nwait");

        Fill(run, Enumerable.Range(1, 7).Select(n => (n, $"réponse {n} & = é")));
        run.Run("click Valider\nwait");

        var form = Assert.Single(ServerDatabase.Forms(run));
        Assert.Equal("7", form[0]);
        var answers = Answers(form[1]);
        Assert.Equal(42, answers.Count);
        foreach (var n in Enumerable.Range(1, 42)) Assert.Equal(n <= 7 ? $"réponse {n} & = é" : "", answers[$"f{n}"]);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", form[2]);
        Assert.Equal(["utilisation", "formulaire"], ServerDatabase.EventTypes(run));
        Assert.Equal("Formulaire envoyé.\n", run.Run("expect-hidden FormSheet\ntext FormNotice\nexpect-shown FormDone"));
        Assert.Equal("réponse 4 & = é", run.Node("f4").Get<InputBox>()!.Text);
    }

    [Fact]
    public void Every_answer_lands_in_its_field_choices_by_their_toggle_names_and_ticked_boxes_by_theirs()
    {
        using var content = Content();
        using var run = SignedIn(content);
        run.Run("click Formulaire\nwait");

        Fill(run, TextFields.Select(n => (n, $"t{n}")));
        run.Run("click appartement\nclick maison\nclick pac\nclick projet-pac\nclick peu-satisfait\nclick detecteur-co\nclick ramonage-fait\n" +
                "click devis-oui\nclick devis-oui\nclick Valider\nwait");

        var answers = Answers(Assert.Single(ServerDatabase.Forms(run))[1]);
        var expected = TextFields.ToDictionary(n => $"f{n}", n => $"t{n}");
        foreach (var n in Enumerable.Range(8, 22).Where(n => !TextFields.Contains(n))) expected[$"f{n}"] = "";
        expected["f8"] = "maison";
        expected["f10"] = "pac";
        expected["f24"] = "projet-pac";
        expected["f29"] = "peu-satisfait";
        expected["f19"] = "detecteur-co";
        expected["f21"] = "ramonage-fait";
        Assert.Equal(expected.OrderBy(e => e.Key), answers.OrderBy(e => e.Key));
    }

    [Theory]
    [InlineData(4, "", "Les champs marqués d'un astérisque (*) sont obligatoires.")]
    [InlineData(40, "x", "Le champ « Observations » est trop long (4097 octets, 4096 au plus) : raccourcissez-le.")]
    [InlineData(2, "Lé\0a", "Le champ « Prénom du client » contient un caractère de contrôle invisible : retapez-le.")]
    public void A_missing_required_field_or_one_the_server_would_refuse_shows_why_and_sends_nothing(int field, string text, string message)
    {
        using var content = Content();
        using var run = SignedIn(content);
        run.Run("click Formulaire\nwait");
        Fill(run, TextFields.Select(n => (n, "ok")));

        Fill(run, [(field, text == "x" ? new string('x', 4097) : text)]);
        run.Run("click Valider\nwait");

        Assert.Equal(message + "\n", run.Run("expect-shown FormSheet\ntext FormError"));
        Assert.True(run.Node("FormSheet").Get<Platform.Layout.ScrollView>()!.Offset.Y > 1000, "la notice reste hors de vue");
        Assert.DoesNotContain("/php/form.php", run.Gate.Requests);
        Assert.Empty(ServerDatabase.Forms(run));
        Assert.DoesNotContain("formulaire", ServerDatabase.EventTypes(run));
    }

    [Fact]
    public void A_second_press_while_the_first_form_is_on_its_way_is_ignored()
    {
        using var content = Content();
        using var run = SignedIn(content);
        run.Run("click Formulaire\nwait");
        Fill(run, Enumerable.Range(1, 7).Select(n => (n, "ok")));
        run.Gate.Hold("/php/form.php");

        run.Run("click Valider\nframes 2");
        Assert.Equal("Envoi…", run.Run("text Valider").Trim());
        run.Run("click Valider\nframes 2");
        run.Release("/php/form.php");

        Assert.Single(ServerDatabase.Forms(run));
        Assert.Single(run.Gate.Requests, "/php/form.php");
        Assert.Equal("Valider", run.Node("Valider").Get<TextLabel>()!.Text);
    }

    internal static void Fill(AppRun run, IEnumerable<(int Field, string Text)> values)
    {
        foreach (var (field, text) in values) run.Node($"f{field}").Get<InputBox>()!.SetText(text);
    }

    private static Dictionary<string, string> Answers(string json) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(json)!;
}
