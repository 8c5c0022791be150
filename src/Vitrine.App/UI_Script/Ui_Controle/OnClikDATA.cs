using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Pictures;
using static Vitrine.App.XmlDataConstructMono;

namespace Vitrine.App;

/// <summary>
/// Opens what an item tile or a home entry holds. The opening is reported to the statistics first, without
/// waiting for the answer; then the type decides: a PDF, a video or a picture in its viewer, a picture entry
/// or a list line of the home screen in its panel, or a shortcut that opens a category of the catalogue.
/// </summary>
public sealed class OnClikDATA : NodeScript, IClickHandler
{
    /// <summary>The top-level category that holds the home screen's shortcuts.</summary>
    private const string ShortcutBranch = "Orvanne";

    /// <summary>Positions in <see cref="data_Advise"/>; a shortcut's one value is the category it opens.</summary>
    public const int AdviseName = 0, AdviseSubtitle = 1, AdviseBody = 2, AdvisePicture = 3, AdviseCategory = 0;
    /// <summary>Positions in the <see cref="libOBJ"/> parts of a home entry's panel.</summary>
    public const int EntryTitle = 0, EntrySubtitle = 1, EntryBody = 2, EntryContent = 3;

    /// <summary>The panel the last click showed.</summary>
    public UiNode? REF;
    /// <summary>The item's file name, relative to the data directory and to <see cref="FallBackUrl"/>.</summary>
    public string Url = "";
    public string TypeData = "";
    /// <summary>The page a PDF opens at, from 1; 0 for the first (a document found by its text opens where it was found).</summary>
    public int Page;
    /// <summary>A home entry's texts: name, subtitle, body and picture, as far as its kind has them.</summary>
    public List<string> data_Advise = new();
    /// <summary>Base address of the files missing from the data directory; empty: the file server's, from the settings.</summary>
    public string FallBackUrl = "";
    /// <summary>The media node of the last video or picture opening.</summary>
    private UiNode? tpsObj;

    public void OnClick(UiNode hit)
    {
        var main = Node.Get<ConfigData>()?.MainUI ?? FindWithTag(Tags.MainUI)!;
        var catalogue = main.Get<XmlDataConstructMono>()!;
        main.Get<Stat>()!.statSend(catalogue.userMail, Node.Name);
        ClearMark();
        switch (TypeData)
        {
            case "pdf": OpenPdf(catalogue.Container); break;
            case "video": OpenVideo(catalogue.Container); break;
            case "image": OpenPicture(catalogue.Container); break;
            case "accData": OpenEntry(catalogue.Container[ContainerSlot.EntryPanel], withPicture: true); break;
            case "accData2": OpenEntry(catalogue.Container[ContainerSlot.LinePanel], withPicture: false); break;
            case "accData3": OpenShortcut(catalogue.ForSwitchActive); break;
        }
    }

    private void OpenPdf(UiNode[] container)
    {
        REF = container[ContainerSlot.PdfPanel];
        var pdf = REF.Get<PdfPanel>()!;
        if (CatalogueFiles.IsStored(Stage, Url)) pdf.OpenFile(Url, Page);
        else pdf.OpenUrl(FallbackAddress(), Page);
        REF.Get<Viewer>()?.ShowTitle(Title());
        REF.Show();
    }

    private void OpenVideo(UiNode[] container)
    {
        REF = container[ContainerSlot.VideoPanel];
        REF.Get<Viewer>()?.ShowTitle(Title());
        REF.Show();
        tpsObj = container[ContainerSlot.VideoPlayer];
        tpsObj.Get<VideoPanel>()!.Play(CatalogueFiles.IsStored(Stage, Url) ? Stage.Data.PathOf(Url) : FallbackAddress());
    }

    private void OpenPicture(UiNode[] container)
    {
        REF = container[ContainerSlot.ImagePanel];
        REF.Show();
        tpsObj = container[ContainerSlot.ImageViewer];
        // The viewer shows nothing of the previous picture while this one loads, nor if it never comes.
        tpsObj.Get<ImageView>()!.Picture = null;
        tpsObj.Get<B64ImgSV>()!.loadImage(Url);
    }

    private void OpenEntry(UiNode panel, bool withPicture)
    {
        DebugLog("AccData-load");
        REF = panel;
        REF.Show();
        var parts = REF.Get<libOBJ>()!.libOBJS;
        parts[EntryTitle].SetText(data_Advise[AdviseName]);
        parts[EntrySubtitle].SetText(data_Advise[AdviseSubtitle]);
        parts[EntryBody].SetText(data_Advise[AdviseBody]);
        if (withPicture) REF.Get<B64ImgSV>()!.loadImage(data_Advise[AdvisePicture]);
        parts[EntryContent].RebuildLayoutNow();
    }

    /// <summary>Opens the shortcut's branch and its category in the menu, then switches to the catalogue panel
    /// with that category's items, as a click on the category fills it (the panel would otherwise show the
    /// items of whatever was open before, or none). A category that is not on screen stops the click there.</summary>
    private void OpenShortcut(UiNode[] panels)
    {
        DebugLog("AccData-load");
        if (Find(ShortcutBranch) is not { } branch) return;
        branch.Get<OnClikBT>()!.appPlus();
        if (Find(data_Advise[AdviseCategory]) is not { } category) return;
        category.Get<OnClikBT>()!.appPlus();
        foreach (var slot in SwitchSlot.HiddenByShortcut) panels[slot].Hide();
        panels[SwitchSlot.CataloguePanel].Show();
        category.Get<ConfigCat>()!.readDATA();
    }

    /// <summary>An opened item is no longer new: its mark goes from the tile and from the record.</summary>
    private void ClearMark()
    {
        if (Url.Length == 0) return;
        SyncState.Of(Stage.Data).Opened(Url);
        if (Node.Get<ConfigData>() is { } tile) ItemTiles.ShowMark(tile, null);
    }

    /// <summary>What the viewer's band names: the tile's title as it shows it, else the tile's name.</summary>
    private string Title() =>
        Node.Get<ConfigData>()?.ParOBJ.ElementAtOrDefault(ConfigData.TitleText)?.Get<TextLabel>() is { } label ? label.Text : Node.Name;

    private string FallbackAddress() => CatalogueFiles.Address(FallBackUrl.Length > 0 ? FallBackUrl : CatalogueFiles.ServerBase(Stage), Url);
}
