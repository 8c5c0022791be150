using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Tasks;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// The share form's send button: checks the form and starts one share. A press while the previous share
/// is still on its way is ignored (the button says it is sending), so that one press makes one record.
/// </summary>
public sealed class OnClickSendShare : NodeScript, IClickHandler
{
    public const string MissingText = "Ajoutez au moins un document au panier et indiquez l'adresse e-mail du client.";
    public const string BadMailText = "L'adresse e-mail du client n'est pas valide : vérifiez-la (par exemple client@exemple.fr).";

    public string NameBt = "";
    public PHPShare? DataToShare;
    /// <summary>[0] customer name, [1] customer mail, [2] customer telephone.</summary>
    public List<InputBox> Champ = new();
    /// <summary>The notice shown when the form cannot be sent.</summary>
    public UiNode? err;

    private string ids = "";
    private ResumableTask? sending;

    public void OnClick(UiNode hit)
    {
        if (hit.Name != NameBt || sending is { IsFinished: false }) return;
        ids = "";
        var basket = XmlTree.Parse(DataToShare!.dataSTR);
        int n = basket.Count("/xml/data");
        for (int i = 1; i <= n; i++) ids += basket.SelectOne("/xml/data[" + i + "]")!.Attr("id") + ",";
        if (n >= 1 && Champ[1].Text != "") Send();
        else Refuse(MissingText);
    }

    private void Send()
    {
        if (FieldFormats.MailProblem(Champ[1].Text) is not null)
        {
            Refuse(BadMailText);
            return;
        }
        (string, string)[] typed =
            [("Nom du client", Champ[0].Text), ("Adresse e-mail", Champ[1].Text), ("Téléphone", Champ[2].Text), ("Documents du panier", ids)];
        var request = DataToShare!.Fields("", Champ[0].Text, Champ[1].Text, Champ[2].Text, ids);
        if ((FieldCheck.FirstProblem(typed) ?? FieldCheck.RequestProblem(request, typed)) is { } problem)
        {
            Refuse(problem);
            return;
        }
        sending = DataToShare!.CreateShare("", Champ[0].Text, Champ[1].Text, Champ[2].Text, ids);
        err?.Hide();
        StartTask(() => SendingLabel.While(Node.Get<TextLabel>(), sending), nameof(SendingLabel));
    }

    private void Refuse(string message)
    {
        if (err is null) return;
        err.SetText(message);
        err.Show();
    }
}
