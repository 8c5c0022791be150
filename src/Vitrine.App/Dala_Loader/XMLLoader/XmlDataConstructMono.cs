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
    /// <summary>The main screen's panels and containers, at the positions of <see cref="ContainerSlot"/>.</summary>
    public UiNode[] Container = [];
    /// <summary>The panels a category click switches, at the positions of <see cref="SwitchSlot"/>.</summary>
    public UiNode[] ForSwitchActive = [];
    /// <summary>Hidden in open mode.</summary>
    public UiNode[] HideStl = [];
    /// <summary>The user panel's labels, at the positions of <see cref="UserInfoSlot"/>.</summary>
    public TextLabel[] User_info = [];
    public string userID = "";
    public string userMail = "";
    /// <summary>The catalogue of the last build; its document is let go once the tree is built.</summary>
    public CatalogueItems Catalogue = CatalogueItems.Empty;
    public XmlTree userAuth = Documents.Empty();
    public XmlDataLoader_VER? val;
    private CategoryAuthorisation? authorisation;

    public bool IsOpenMode => val?.validate == true;

    /// <summary>Positions in <see cref="Container"/>.</summary>
    public static class ContainerSlot
    {
        /// <summary>The parent of every category node, tagged for the reload that removes them.</summary>
        public const int MenuColumn = 0;
        /// <summary>The parent of the item tiles of the category last clicked.</summary>
        public const int ItemList = 1;
        public const int PdfPanel = 2, VideoPanel = 3, VideoPlayer = 4, ImagePanel = 5, ImageViewer = 6;
        /// <summary>The panels of an opened home picture entry and home list line, each with its parts.</summary>
        public const int EntryPanel = 7, LinePanel = 8;
    }

    /// <summary>Positions in <see cref="ForSwitchActive"/>: a category click shows the catalogue panel and
    /// hides the others; the personal tree's table is the first seven of these.</summary>
    public static class SwitchSlot
    {
        public const int HomePanel = 0, FavorisPanel = 1, CataloguePanel = 2, SearchPanel = 3, SharePanel = 4,
            FormPanel = 5, CalculPanel = 6, PdfPanel = 7, VideoPanel = 8, ImagePanel = 9;

        /// <summary>Hidden by every category click and by a home shortcut.</summary>
        internal static readonly int[] HiddenByShortcut = [HomePanel, FavorisPanel, SearchPanel, SharePanel, FormPanel];
        /// <summary>Hidden by a click in the personal tree.</summary>
        internal static readonly int[] HiddenByPersonalTree = [.. HiddenByShortcut, CalculPanel];
        /// <summary>Hidden by a click in the main tree: the viewers go as well.</summary>
        internal static readonly int[] HiddenByMainTree = [.. HiddenByPersonalTree, PdfPanel, VideoPanel, ImagePanel];
    }

    /// <summary>Positions in <see cref="User_info"/>, each filled from the user record's attribute of that meaning.</summary>
    public static class UserInfoSlot
    {
        public const int Name = 0, Mail = 1, FirstName = 2, JobTitle = 3, Telephone = 4, Groups = 5;
    }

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
        var document = XmlTree.Load(Stage.Data.PathOf("/data.xml"));
        if (IsOpenMode)
        {
            userAuth = Documents.OpenModeUser();
            foreach (var node in HideStl) node.Hide();
        }
        else userAuth = XmlTree.Load(Stage.Data.PathOf("/dataUserSet.xml"));
        if (ActiveMenu) readData(document);
    }

    /// <summary>The online load: the server's catalogue with the user record of the last offline load; not stored.</summary>
    public Vitrine.Platform.Tasks.ResumableTask XMLMenu() => StartTask(async () =>
    {
        var answer = await Stage.Web.GetText(UrlOnline);
        var document = XmlTree.Parse(answer.Body);
        if (ActiveMenu) readData(document);
    }, nameof(XMLMenu));

    public void readData(XmlTree document)
    {
        if (!IsOpenMode) FillUserPanel();
        var userGroups = UserRecord()!.Attr("auth");
        var reading = new CatalogueReading(document);
        var builder = new CategoryTreeBuilder(this, reading);
        var authorisation = IsOpenMode ? null : AuthorisationFor(userGroups);
        foreach (var category in CategoryTreeBuilder.TopLevel(document))
            if (authorisation?.IsVisible(category.Attr("name"), category.Attr("auth")) != false)
                builder.BuildTop(category);
        Catalogue = reading.Catalogue;
        StoredDocuments.Index(Stage, reading.Elements);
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

    /// <summary>"/xml/meta/usr[1]" of the user record, found by a walk: a query would be compiled at a fresh process's first build.</summary>
    private System.Xml.XmlElement? UserRecord() => XmlRecord.Of(userAuth, "xml", "meta", "usr") is { Count: > 0 } users ? users[0].First : null;

    private void FillUserPanel()
    {
        var user = UserRecord()!;
        User_info[UserInfoSlot.Name].Text = user.Attr("name");
        User_info[UserInfoSlot.Mail].Text = user.Attr("mail");
        userMail = user.Attr("mail");
        User_info[UserInfoSlot.FirstName].Text = user.Attr("prenom");
        User_info[UserInfoSlot.JobTitle].Text = user.Attr("fonction");
        User_info[UserInfoSlot.Telephone].Text = user.Attr("tel");
        User_info[UserInfoSlot.Groups].Text = GroupsForDisplay(user.Attr("auth"));
        userID = user.Attr("id");
        FindWithTag(Tags.MainUI)!.Get<Stat>()!.statSend(userMail, "utilisation");
    }
}
