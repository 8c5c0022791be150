using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>A shortcut to the favourites view that fades out while the count reads "0"; inert in open mode.</summary>
public sealed class onClickLike : NodeScript, IClickHandler
{
    public OnClikFavorit? activeAPPS;
    public string NameBt = "";
    /// <summary>The favourites count watched every frame.</summary>
    public TextLabel? info;
    public FadeGroup? alph;
    public XmlDataConstructMono? Valid;

    public void OnClick(UiNode hit)
    {
        if (hit.Name == NameBt && !Valid!.IsOpenMode) activeAPPS!.appFav();
    }

    protected override void OnFrame() => alph!.Alpha = info!.Text == "0" ? 0 : 1;
}
