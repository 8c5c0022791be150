using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>Signs the user out (the next start asks for sign-in again) and quits.</summary>
public sealed class ExitApp : NodeScript, IClickHandler
{
    public void OnClick(UiNode hit)
    {
        Stage.Data.Delete("/dataUserSet.xml");
        Stage.Quit();
    }
}
