using Vitrine.Platform.Nodes;

namespace Vitrine.App;

/// <summary>The synchronisation screen's retry: examines the current entry of the file list again.</summary>
public sealed class OnClikDownRefrech : NodeScript, IClickHandler
{
    public void OnClick(UiNode hit)
    {
        DebugLog("Refresh");
        Node.Get<DowloadTester>()!.CheckExit();
    }
}
