using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>
/// Searches when the user leaves the search field (Enter, Tab, a click elsewhere) with something typed,
/// after switching to the results panel, which says so when the query is too short to search.
/// </summary>
public sealed class valideFormKey : NodeScript
{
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
        if (query.Length == 0) return;
        DebugLog(query);
        openGood!.manualCall(NoneSpared);
        Valid!.Get<onClickFind>()!.Ask(query);
    }
}
