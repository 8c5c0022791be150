using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>The sign-in button: a click whose hit node bears <see cref="NameBt"/> makes one attempt.</summary>
public sealed class OnClikLog : NodeScript, IClickHandler
{
    public string NameBt = "";
    /// <summary>The sign-in panel, which carries the <see cref="XmlDataUSR"/>.</summary>
    public UiNode LogPanel = null!;

    public void OnClick(UiNode hit)
    {
        if (hit.Name == NameBt) LogPanel.Get<XmlDataUSR>()!.StartAPP();
    }
}
