using System.Security.Cryptography;
using System.Text;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// The sign-in panel: checks the typed mail and password against the stored user list, entirely
/// offline, and on success records the user and starts the home screen, the catalogue and the
/// personal catalogue for them. A failed attempt only shows the error notice.
/// </summary>
public sealed class XmlDataUSR : NodeScript
{
    /// <summary>[0] the label showing the typed mail, [1] the password field, [2] the error notice.</summary>
    public UiNode[] champs = [];
    /// <summary>The dimming layer shown while the panel is up.</summary>
    public UiNode? mask;
    public XmlDataConstructSPE lunchAcc = null!;
    public XmlDataConstructMono lunchApp = null!;
    public XmlDataConstructMonoUser lunchAppUser = null!;
    private XmlTree XmlShema = Documents.Empty();

    /// <summary>Positions in <see cref="champs"/>.</summary>
    private const int MailLabel = 0, PasswordField = 1, ErrorNotice = 2;
    private const string WrongCredentials = "Identifiant ou mot de passe incorrect.";
    private const string NoUserList = "Liste des utilisateurs indisponible : relancez en ligne.";

    protected override void OnStart() => mask?.Show();

    /// <summary>One attempt: from the sign-in button, or Enter in the password field.</summary>
    public void StartAPP()
    {
        XMLMenuOffline();
        DebugLog("Lunch ACC Off");
    }

    /// <summary>Enter in the password field.</summary>
    public void OnPasswordEntered() => StartAPP();

    public void Reload() => XMLMenuOffline();

    /// <summary>The user list is read again at every attempt; a missing or unreadable one ends it here, and says so.</summary>
    public void XMLMenuOffline()
    {
        if (XmlTree.TryLoad(Stage.Data.PathOf("/dataUSR.xml")) is not { } users)
        {
            ShowError(NoUserList);
            return;
        }
        XmlShema = users;
        DebugLog("Lunch usr Off");
        checkUser();
    }

    public void checkUser() =>
        readData(champs[MailLabel].Get<TextLabel>()!.Text, champs[PasswordField].Get<InputBox>()!.Text);

    /// <summary>The first record whose mail and hash both equal, ordinally, what was typed signs the user in.</summary>
    public void readData(string mail, string password)
    {
        var hash = ConvertStringtoMD5(password);
        int count = XmlShema.Count("/xml/meta/usr");
        for (int k = 1; k <= count; k++)
        {
            var user = XmlShema.SelectOne("/xml/meta/usr[" + k + "]")!;
            if (HasAttr(user, "mail", mail) && HasAttr(user, "pass", hash))
            {
                WriteXMLData(user.OuterMarkup);
                return;
            }
        }
        ShowError(WrongCredentials);
    }

    private void ShowError(string text)
    {
        if (champs[ErrorNotice].Get<TextLabel>() is { } label) label.Text = text;
        champs[ErrorNotice].Show();
    }

    /// <summary>A record without the attribute never matches, not even an empty typed value.</summary>
    private static bool HasAttr(System.Xml.XmlNode user, string name, string value) =>
        user.Attributes?[name] is { } attribute && string.Equals(attribute.Value, value, StringComparison.Ordinal);

    /// <summary>MD5 of the text as 7-bit ASCII (every character above 127 counts as "?"), 32 lower-case hex digits.</summary>
    public string ConvertStringtoMD5(string strword) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(strword)));

    /// <summary>Records the user, closes the panel and starts the three builders in the start-up's order.</summary>
    public void WriteXMLData(string dataSTR)
    {
        Stage.Data.WriteAllText("/dataUserSet.xml", "<xml><meta>", dataSTR, "</meta></xml>\n");
        mask?.Hide();
        Node.Hide();
        BuilderStart.Run(lunchAcc, lunchApp, lunchAppUser);
    }
}
