using Vitrine.Platform.Parts;
using Vitrine.Platform.Tasks;

namespace Vitrine.App;

/// <summary>A send control's label says « Envoi… » while its request is on its way.</summary>
public static class SendingLabel
{
    public const string Text = "Envoi…";

    /// <summary>Run as a task of the control's script: returns once the send has ended, its text put back.</summary>
    public static async Task While(TextLabel? label, ResumableTask send)
    {
        if (label is null || send.IsFinished) return;
        var resting = label.Text;
        label.Text = Text;
        try { await send.Task; }
        finally { label.Text = resting; }
    }
}
