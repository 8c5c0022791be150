using Vitrine.Platform.Nodes;
using Vitrine.Platform.Tasks;
using Vitrine.Platform.Xml;

namespace Vitrine.App;

/// <summary>
/// The personal catalogue: the signed-in user's own category tree, fetched for their id whenever the
/// device is online (the download replaces the stored copy), built from the stored copy offline or when the
/// download fails. Same
/// tree as the main catalogue's, without authorisation filter, user panel or statistic.
/// </summary>
public sealed class XmlDataConstructMonoUser : NodeScript
{
    /// <summary>Position in <see cref="Container"/>.</summary>
    public const int TreeColumn = 0;

    /// <summary>The personal catalogue's address; the user's id is appended to it as it is.</summary>
    public string UrlOnline = "";
    public bool ActiveMenu = true;
    /// <summary>Category templates: [0] top level, [1] second level, [2] third level.</summary>
    public UiTemplate[] GrdCat = [];
    /// <summary>[0] the parent of the personal tree.</summary>
    public UiNode[] Container = [];
    /// <summary>The main catalogue's first seven panels, at the same positions
    /// (<see cref="XmlDataConstructMono.SwitchSlot"/>): the catalogue panel shown by a category click, the others hidden.</summary>
    public UiNode[] ForSwitchActive = [];
    private XmlTree userAuth = Documents.Empty();

    public void StartAPP() => XMLMenuOffline();

    public void Reload() => XMLMenuOffline();

    /// <summary>Nobody signed in (no record, or an unreadable one): nothing is fetched or built.</summary>
    public void XMLMenuOffline()
    {
        userAuth = XmlTree.Load(Stage.Data.PathOf("/dataUserSet.xml"));
        CheckExitPersoUSER();
    }

    /// <summary>Online, the server's copy is the one built, even when a stored copy exists.</summary>
    public void CheckExitPersoUSER()
    {
        if (Stage.Network.IsReachable) XMLMenu();
        else BuildStoredCopy();
    }

    /// <summary>A failed request or an unparsable answer leaves the stored copy as it was, and builds it.</summary>
    public ResumableTask XMLMenu() => StartTask(async () =>
    {
        var answer = await Stage.Web.GetText(UrlOnline + userAuth.SelectOne("/xml/meta/usr[1]")!.Attr("id"));
        if (XmlTree.TryParse(answer.Body) is not { } online)
        {
            DebugLog("DATAPerso en ligne indisponible ---> copie locale");
            BuildStoredCopy();
            return;
        }
        WriteXMLPERSO(online.StoredMarkup);
    }, nameof(XMLMenu));

    private void BuildStoredCopy()
    {
        if (!Stage.Data.Exists("/DATAPerso.xml"))
        {
            DebugLog("DATAPerso Not Found ---> Start Down");
            return;
        }
        DebugLog("DATAPerso Found ---> Start Build");
        readData(XmlTree.Load(Stage.Data.PathOf("/DATAPerso.xml")));
    }

    public void WriteXMLPERSO(string dataSTR)
    {
        Stage.Data.WriteAllText("/DATAPerso.xml", dataSTR, "\n");
        readData(XmlTree.Load(Stage.Data.PathOf("/DATAPerso.xml")));
    }

    /// <summary>Every top-level category is built, whatever its groups; the document is not kept.</summary>
    public void readData(XmlTree document)
    {
        var builder = new CategoryTreeBuilder(CategoryTreeSetup.ForPersonal(this), new CatalogueReading(document));
        foreach (var category in CategoryTreeBuilder.TopLevel(document)) builder.BuildTop(category);
    }
}
