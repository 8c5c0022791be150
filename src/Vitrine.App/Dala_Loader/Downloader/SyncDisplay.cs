using System.Globalization;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>
/// What the synchronisation screen shows of a run: the bar over its track, the percentage, the counter
/// (entry n of N), the line that says what the run is doing, and the notice of the files left missing.
/// </summary>
internal sealed class SyncDisplay(UiNode track, UiNode fill, UiNode percent, UiNode counter, UiNode? state,
    UiNode? missingNotice, UiNode? missingText)
{
    private const string CounterText = "Synchronisation des Fichiers       ";

    /// <summary>Before any progress: the counter of one entry, the bar empty.</summary>
    public void Reset()
    {
        SetLabel(counter, CounterText + "1 / 1");
        EmptyBar();
    }

    public void EmptyBar()
    {
        fill.Width = 0;
        fill.Height = track.Height;
    }

    /// <summary>Single-precision steps, as the bar has always moved: 14 steps over 600 end at 599.99994, shown 99 %.</summary>
    public void Moved(int current, float count)
    {
        float whole = track.Width;
        float width = fill.Width + whole / count;
        fill.Width = width;
        fill.Height = track.Height;
        float ratio = width / whole;
        float shown = ratio * 100f;
        SetLabel(percent, (int)shown + " %");
        SetLabel(counter, CounterText + current + " / " + ((long)count).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The run's state, also on the missing files' notice while a retry of them runs.</summary>
    public void State(string text, SyncRun run)
    {
        SetLabel(state, text);
        if (!run.UserCheckAtEnd) SetLabel(missingText, text);
    }

    /// <summary>The missing files' retry has begun: its notice says the walk is under way.</summary>
    public void Retrying() => SetLabel(missingText, SyncTexts.Walking);

    public void HideMissing() => missingNotice?.Hide();

    public void ShowMissing(SyncRun run)
    {
        if (run.Missing == 0)
        {
            HideMissing();
            return;
        }
        SetLabel(missingText, SyncTexts.Missing(run.Missing, run.FailedNames));
        missingNotice?.Show();
    }

    private static void SetLabel(UiNode? node, string text)
    {
        if (node?.Get<TextLabel>() is { } label) label.Text = text;
    }
}
