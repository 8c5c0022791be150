using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>
/// Searches when the user leaves the search field (Enter, Tab, a click elsewhere) with more than
/// 2 characters typed, after switching to the results panel.
/// </summary>
public sealed class valideFormKey : NodeScript
{
    private const int LongerThan = 2;
    /// <summary>Past the end of the switch's list: every panel it names is hidden.</summary>
    private const int NoneSpared = 100;

    public clickSwitch? openGood;
    /// <summary>The node carrying the search.</summary>
    public UiNode? Valid;
    /// <summary>The label showing the typed query.</summary>
    public TextLabel? champValide;
    public InputBox? mainInputField;

    protected override void OnStart() => mainInputField!.EndEdited += _ => ValueChangeCheck();

    public void ValueChangeCheck()
    {
        var query = champValide!.Text;
        if (query.Length <= LongerThan) return;
        DebugLog(query);
        openGood!.manualCall(NoneSpared);
        Valid!.Get<onClickFind>()!.appFav(query);
    }
}
