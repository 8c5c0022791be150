using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// The main screen's catalogue builder: loads the catalogue and the signed-in user, fills the user panel
/// and builds the whole category tree at once (sub-levels hidden), so that opening a branch only shows
/// nodes. It also owns the slot tables through which other scripts reach the panels.
/// </summary>
public sealed class XmlDataConstructMono : NodeScript
{
    private const double WideScreenRatio = 1.9;
    private const float WideInset = 50, NarrowInset = 15;

    public string UrlOnline = "";
    public bool ActiveMenu = true;
    public bool ActiveAccueil = true;
    public bool OffLineDATA = true;
    /// <summary>The node with the horizontal layout whose left inset follows the aspect ratio.</summary>
    public UiNode? setRatio;
    public UiNode? BtAccueil;
    /// <summary>Category templates: [0] top level, [1] second level, [2] third level.</summary>
    public UiTemplate[] GrdCat = [];
    /// <summary>[0] menu column, [1] item list, [2] PDF panel, [3] video panel, [4] player, [5] image panel,
    /// [6] image node, [7] picture entry panel, [8] list line panel.</summary>
    public UiNode[] Container = [];
    /// <summary>[2] the catalogue panel every category click shows; the others are hidden by it.</summary>
    public UiNode[] ForSwitchActive = [];
    /// <summary>Hidden in open mode.</summary>
    public UiNode[] HideStl = [];
    /// <summary>The user panel: name, mail, first name, job title, telephone, groups.</summary>
    public TextLabel[] User_info = [];
    public string userID = "";
    public string userMail = "";
    public XmlTree XmlShema = Documents.Empty();
    public XmlTree userAuth = Documents.Empty();
    public XmlDataLoader_VER? val;
    private CategoryAuthorisation? authorisation;

    public bool IsOpenMode => val?.validate == true;

    /// <summary>The left inset of <see cref="setRatio"/> (its left edge inside its stretched parent) by the aspect ratio.</summary>
    protected override void OnFrame()
    {
        if (setRatio is not null) setRatio.X = LeftInsetFor(Stage.ScreenWidth, Stage.ScreenHeight);
    }

    /// <summary>The quotient is taken in single precision, as the screen reports it, and compared in double:
    /// 2052 by 1080 gives just under 1.9.</summary>
    public static float LeftInsetFor(int width, int height)
    {
        float ratio = (float)width / height;
        return (double)ratio >= WideScreenRatio ? WideInset : NarrowInset;
    }

    public void StartAPP()
    {
        BtAccueil?.SetActive(ActiveAccueil);
        if (OffLineDATA) XMLMenuOffline();
        else XMLMenu();
    }

    public void Reload()
    {
        if (Stage.Network.IsReachable) XMLMenu();
        else
        {
            XMLMenuOffline();
            DebugLog("Lunch OffLine Menu");
        }
    }

    public void XMLMenuOffline()
    {
        XmlShema = XmlTree.Load(Stage.Data.PathOf("/data.xml"));
        if (IsOpenMode)
        {
            userAuth = Documents.OpenModeUser();
            foreach (var node in HideStl) node.Hide();
        }
        else userAuth = XmlTree.Load(Stage.Data.PathOf("/dataUserSet.xml"));
        if (ActiveMenu) readData();
    }

    /// <summary>The online load: the server's catalogue with the user record of the last offline load; not stored.</summary>
    public Vitrine.Platform.Tasks.ResumableTask XMLMenu() => StartTask(async () =>
    {
        var answer = await Stage.Web.GetText(UrlOnline);
        XmlShema = XmlTree.Parse(answer.Body);
        if (ActiveMenu) readData();
    }, nameof(XMLMenu));

    public void readData()
    {
        if (!IsOpenMode) FillUserPanel();
        var userGroups = userAuth.SelectOne("/xml/meta/usr[1]")!.Attr("auth");
        var builder = new CategoryTreeBuilder(this);
        var authorisation = IsOpenMode ? null : AuthorisationFor(userGroups);
        foreach (var category in CategoryTreeBuilder.TopLevel(XmlShema))
            if (authorisation?.IsVisible(category.Attr("name"), category.Attr("auth")) != false)
                builder.BuildTop(category);
        StoredDocuments.Index(Stage, XmlShema);
    }

    /// <summary>The categories' verdicts for these groups, kept while the signed-in user's groups stay the same.</summary>
    public CategoryAuthorisation AuthorisationFor(string userGroups)
    {
        if (authorisation?.UserGroups != userGroups) authorisation = new CategoryAuthorisation(userGroups, Stage.Log);
        return authorisation;
    }

    /// <summary>"commercial,technique" reads "commercial, technique"; no group at all reads "aucun".</summary>
    public static string GroupsForDisplay(string auth)
    {
        var groups = auth.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        return groups.Length == 0 ? "aucun" : string.Join(", ", groups);
    }

    private void FillUserPanel()
    {
        var user = userAuth.SelectOne("/xml/meta/usr[1]")!;
        User_info[0].Text = user.Attr("name");
        User_info[1].Text = user.Attr("mail");
        userMail = user.Attr("mail");
        User_info[2].Text = user.Attr("prenom");
        User_info[3].Text = user.Attr("fonction");
        User_info[4].Text = user.Attr("tel");
        User_info[5].Text = GroupsForDisplay(user.Attr("auth"));
        userID = user.Attr("id");
        FindWithTag(Tags.MainUI)!.Get<Stat>()!.statSend(userMail, "utilisation");
    }
}
