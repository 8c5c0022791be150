using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Tasks;

namespace Vitrine.App;

/// <summary>
/// Posts the questionnaire: 44 fields (the user, f1 to f42, a new idu), after checking that f1 to f7 are
/// filled and that the server would take every field and the whole request. The form goes through the
/// <see cref="Outbox"/>, kept from before its first try; sent or waiting there, the questionnaire (this
/// script's node) is hidden, its texts kept. The "formulaire" usage event follows the server's
/// acceptance, whenever it comes.
/// </summary>
public sealed class PHPForm : NodeScript, IOutboxSender
{
    public const string RequiredText = "Les champs marqués d'un astérisque (*) sont obligatoires.";
    public const string FormatText = "Corrigez les champs signalés en rouge.";
    /// <summary>The kind of its items in the outbox, and the end of their file names.</summary>
    public const string ItemKind = "form";
    private const int Groups = 17, TextFields = 22, CheckBoxes = 3, RequiredFields = 7;

    private static readonly SendNotices Notices = new(
        Sent: "Formulaire envoyé.",
        Refused: "Le serveur a refusé le formulaire : il reste affiché et mis de côté, rien n'est perdu.",
        NotKept: "Envoi impossible, et le formulaire n'a pas pu être gardé pour plus tard : il reste affiché.",
        SentLater: "Formulaire en attente envoyé.",
        RefusedLater: "Un formulaire en attente a été refusé par le serveur (erreur {0}) : il est mis de côté, rien n'est effacé.");

    public string CreateFormURL = "";
    /// <summary>Shown when a required field is empty or a field would be refused.</summary>
    public UiNode? ErrorMSG;
    /// <summary>Says what became of the last form.</summary>
    public Notice? notice;
    /// <summary>The text fields whose meaning is known, checked before sending when filled.</summary>
    public TextLabel? Mail, Telephone, Postcode;

    /// <summary>A form that waited and is accepted counts its usage event then.</summary>
    public OutboxKind OutboxKind => new(ItemKind, OutboxRequest.Form, () => CreateFormURL)
    {
        Accepted = item =>
        {
            CountSent(item.UserMail);
            Notices.SaySentLater(notice);
        },
        Refused = (_, status) => Notices.SayRefusedLater(notice, status),
    };

    public ResumableTask CreateForm(List<string> toggleDATA, List<TextLabel> Conts, List<string> DATATG) => StartTask(async () =>
    {
        DebugLog("Send Form");
        var main = FindWithTag(Tags.MainUI)!;
        var builder = main.Get<XmlDataConstructMono>()!;
        DebugLog(builder.userMail);
        if (toggleDATA.Count < Groups || Conts.Count < TextFields || DATATG.Count < CheckBoxes) return;
        var fields = Fields(builder.userID, toggleDATA, Conts, DATATG);
        if (MarkWrongFields(Conts) is { } first)
        {
            Refuse(Conts.Take(RequiredFields).Any(label => label.Text.Trim() == "") ? RequiredText : FormatText, first);
            return;
        }
        (string, string)[] typed = [.. Conts.Select(label => (CaptionOf(label), label.Text))];
        if ((FieldCheck.FirstProblem(typed) ?? FieldCheck.RequestProblem(fields, typed)) is { } problem)
        {
            Refuse(problem);
            return;
        }
        var outcome = await main.Get<Outbox>()!.Deliver(new OutboxItem(ItemKind, fields, builder.userMail));
        if (outcome == SendOutcome.Sent) CountSent(builder.userMail);
        if (outcome is SendOutcome.Sent or SendOutcome.Deferred)
        {
            ErrorMSG?.Hide();
            Node.Hide();
        }
        Notices.Say(notice, outcome);
    }, nameof(CreateForm));

    /// <summary>The usage event of an accepted form.</summary>
    private void CountSent(string userMail)
    {
        DebugLog("SendMessage STAT");
        FindWithTag(Tags.MainUI)?.Get<Stat>()?.statSend(userMail, "formulaire");
    }

    /// <summary>The 44 fields in order: within each range the field number and the index rise together.</summary>
    private static List<KeyValuePair<string, string>> Fields(
        string user, List<string> groups, List<TextLabel> texts, List<string> boxes)
    {
        var fields = new List<KeyValuePair<string, string>> { new("user", user) };
        void Add(int first, int last, Func<int, string> value, int firstIndex)
        {
            for (int f = first; f <= last; f++) fields.Add(new("f" + f, value(firstIndex + f - first)));
        }
        Add(1, 7, i => texts[i].Text, 0);
        Add(8, 12, i => groups[i], 0);
        Add(13, 14, i => texts[i].Text, 7);
        Add(15, 18, i => groups[i], 5);
        Add(19, 21, i => boxes[i], 0);
        Add(22, 29, i => groups[i], 9);
        Add(30, 42, i => texts[i].Text, 9);
        fields.Add(new("idu", SendOutcomes.NewId()));
        return fields;
    }

    /// <summary>A text field's caption is its input box's placeholder (the box carries the label or is its parent), else its node's name.</summary>
    private static string CaptionOf(TextLabel label) =>
        BoxOf(label)?.Placeholder is { Length: > 0 } caption ? caption : label.Node.Name;

    /// <summary>The input box a text field's label shows: on the label's node or its parent.</summary>
    internal static InputBox? BoxOf(TextLabel label) => label.Node.Get<InputBox>() ?? label.Node.Parent?.Get<InputBox>();

    /// <summary>Marks each field that is empty but required or does not look like what it holds, and clears the others; the first marked, or null.</summary>
    private UiNode? MarkWrongFields(List<TextLabel> texts)
    {
        UiNode? first = null;
        for (int i = 0; i < texts.Count; i++)
        {
            if (FieldAlert.Of(texts[i]) is not { } alert) continue;
            alert.Mark(Problem(texts[i], required: i < RequiredFields));
            if (alert.Problem is not null) first ??= alert.Node.Parent ?? alert.Node; // with its caption, which says why
        }
        return first;
    }

    private string? Problem(TextLabel label, bool required)
    {
        if (label.Text.Trim() == "") return required ? FieldFormats.Required : null;
        if (label == Mail) return FieldFormats.MailProblem(label.Text);
        if (label == Telephone) return FieldFormats.PhoneProblem(label.Text);
        return label == Postcode ? FieldFormats.PostcodeProblem(label.Text) : null;
    }

    /// <summary>A new questionnaire: no field marked, no notice.</summary>
    public void ClearMarks(List<TextLabel> texts)
    {
        foreach (var label in texts) FieldAlert.Of(label)?.Mark(null);
        ErrorMSG?.Hide();
    }

    /// <summary>Says why on the sheet, which scrolls to <paramref name="shown"/> (by default the notice, which may be below the fold).</summary>
    private void Refuse(string message, UiNode? shown = null)
    {
        if (ErrorMSG is null) return;
        ErrorMSG.SetText(message);
        ErrorMSG.Show();
        ErrorMSG.RebuildLayoutNow();
        ScrollView.Reveal(shown ?? ErrorMSG);
    }
}
