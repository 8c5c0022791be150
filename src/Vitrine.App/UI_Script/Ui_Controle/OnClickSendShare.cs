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
    /// <summary>Positions in <see cref="Champ"/>.</summary>
    private const int CustomerName = 0, CustomerMail = 1, CustomerPhone = 2;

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
        if (n >= 1 && Champ[CustomerMail].Text != "") Send();
        else Refuse(MissingText);
    }

    private void Send()
    {
        if (FieldFormats.MailProblem(Champ[CustomerMail].Text) is not null)
        {
            Refuse(BadMailText);
            return;
        }
        (string, string)[] typed =
            [("Nom du client", Champ[CustomerName].Text), ("Adresse e-mail", Champ[CustomerMail].Text), ("Téléphone", Champ[CustomerPhone].Text), ("Documents du panier", ids)];
        var request = DataToShare!.Fields("", Champ[CustomerName].Text, Champ[CustomerMail].Text, Champ[CustomerPhone].Text, ids);
        if ((FieldCheck.FirstProblem(typed) ?? FieldCheck.RequestProblem(request, typed)) is { } problem)
        {
            Refuse(problem);
            return;
        }
        sending = DataToShare!.CreateShare("", Champ[CustomerName].Text, Champ[CustomerMail].Text, Champ[CustomerPhone].Text, ids);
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
