using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>The A to G scale beside a grade: the mark of the bar whose letter the grade shows is the one shown.</summary>
public sealed class GradeScale : NodeScript
{
    private const string Letters = "ABCDEFG";

    public InputBox? Grade;
    /// <summary>One mark per bar, "A" to "G".</summary>
    public List<UiNode> Marks = new();

    protected override void OnFrame()
    {
        var grade = Grade?.Text ?? "";
        for (int i = 0; i < Marks.Count && i < Letters.Length; i++)
            Marks[i].SetActive(grade.Length == 1 && grade[0] == Letters[i]);
    }
}
