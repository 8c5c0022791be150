using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Tasks;

namespace Vitrine.App;

/// <summary>
/// Gathers the questionnaire's answers when its send control is pressed: the chosen toggle's node name
/// per group of choices, each check box's name when ticked, and the text fields' labels. A press while
/// the previous form is still on its way is ignored, so that one press makes one record.
/// </summary>
public sealed class formREP : NodeScript
{
    /// <summary>The groups of exclusive choices, in form order.</summary>
    public List<ToggleSet> ToggleVal = new();
    /// <summary>The single check boxes, in form order.</summary>
    public List<Toggle> toggleMat = new();
    public List<string> Reponse = [.. Enumerable.Repeat("", 17)];
    public List<string> ReponseMat = [.. Enumerable.Repeat("", 3)];
    /// <summary>The labels of the text fields, in form order (f1..f7, f13, f14, f30..f42).</summary>
    public List<TextLabel> Conts = new();
    public PHPForm? DataToShare;
    /// <summary>The send control's label, which says « Envoi… » while the form is on its way.</summary>
    public TextLabel? SendLabel;

    private ResumableTask? sending;

    public void Forms()
    {
        if (sending is { IsFinished: false }) return;
        for (int i = 0; i < ToggleVal.Count; i++) Reponse[i] = Chosen(ToggleVal[i]);
        for (int i = 0; i < toggleMat.Count; i++) ReponseMat[i] = toggleMat[i].IsOn ? toggleMat[i].Node.Name : "";
        sending = DataToShare!.CreateForm(Reponse, Conts, ReponseMat);
        StartTask(() => SendingLabel.While(SendLabel, sending), nameof(SendingLabel));
    }

    /// <summary>A new, empty questionnaire, shown from its top: nothing of the previous customer stays on it.</summary>
    public void Reset()
    {
        foreach (var label in Conts) PHPForm.BoxOf(label)?.SetText("");
        foreach (var toggle in ToggleVal.SelectMany(group => group.Toggles).Concat(toggleMat)) toggle.IsOn = false;
        DataToShare?.ClearMarks(Conts);
        if (Node.Get<ScrollView>() is { } scroll) scroll.Offset = System.Numerics.Vector2.Zero;
    }

    private string Chosen(ToggleSet group)
    {
        if (!group.AnyOn || group.FirstActive is not { } toggle) return "";
        DebugLog(toggle.Node.Name);
        return toggle.Node.Name;
    }
}
