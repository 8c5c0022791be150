using System.Globalization;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.Platform.Tests.Runner;

/// <summary>Counts clicks on its label, writes a file and opens a PDF after a frame's wait.</summary>
public sealed class CounterScript : NodeScript, IClickHandler
{
    public string Label = "";
    private int clicks;

    protected override void OnStart() => DebugLog($"start {Label}");

    public void OnClick(UiNode hit) => StartTask(async () =>
    {
        clicks++;
        await NextFrame();
        Node.Get<TextLabel>()!.Text = clicks.ToString(CultureInfo.InvariantCulture);
        Stage.Data.WriteAllText("/clicks.txt", $"{clicks}\n");
        Find("Pdf")!.Get<PdfPanel>()!.OpenFile("doc.pdf");
    });
}
