using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;

namespace Vitrine.App;

/// <summary>
/// The notice above the panels while the server could not be reached or read: the start-up and the file
/// walk say here why the catalogue is the stored one, or why there is none. It stays until hidden.
/// </summary>
public sealed class ConnectionNotice : NodeScript
{
    public TextLabel Text = null!;

    public void Say(string message)
    {
        Text.Text = message;
        Node.Show();
    }

    /// <summary>Offline: the stored catalogue is shown, and the notice says how fresh it is.</summary>
    public void SayOffline() => Say(SyncState.Of(Stage.Data).LastComplete is { } ended
        ? StartTexts.OfflineSince(SyncTexts.When(ended, DateTimeOffset.Now))
        : StartTexts.Offline);
}
