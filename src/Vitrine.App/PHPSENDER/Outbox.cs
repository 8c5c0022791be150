using System.Globalization;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Tasks;

namespace Vitrine.App;

/// <summary>
/// Shares and forms that could not reach the server yet. Each waits in the data directory as one file
/// (written atomically, named so that the oldest sorts first) and is sent again, oldest first, after the
/// start-up's version check, after a resynchronisation and every <see cref="RetrySeconds"/> while any
/// waits. The server keeps a share once per uid and a form once per idu, so a resend whose first answer
/// was lost records nothing twice. A refusal (a 4xx other than 408 and 429) is final: the item leaves.
/// </summary>
/// <remarks>Sits on the main screen node, beside the <see cref="PHPShare"/> whose address it uses.</remarks>
public sealed class Outbox : NodeScript
{
    public const string FilePrefix = ReservedNames.OutboxPrefix;
    private const string FileSuffix = ".json", SetAsideSuffix = ".illisible";

    /// <summary>« En attente d'envoi (N) »; its node is hidden when nothing waits.</summary>
    public TextLabel? Status;
    /// <summary>The form's sender: its address, and what follows an accepted form.</summary>
    public PHPForm? Form;
    public double RetrySeconds = 60;

    private int pending;
    private bool flushing;
    private double nextTry;
    private long lastStamp;

    public int Pending => pending;

    protected override void OnStart()
    {
        pending = WaitingNames().Count;
        nextTry = Stage.Time + RetrySeconds;
        ShowCount();
    }

    protected override void OnFrame()
    {
        if (pending > 0 && !flushing && Stage.Time >= nextTry) Flush();
    }

    /// <summary>Sends an item now; when the server cannot be reached, keeps it for later.</summary>
    public async Task<SendOutcome> Deliver(OutboxItem item, string url)
    {
        var outcome = SendOutcomes.Of(await Stage.Web.PostForm(url, item.Fields));
        if (outcome != SendOutcome.Deferred) return outcome;
        return Keep(item) ? SendOutcome.Deferred : SendOutcome.NotKept;
    }

    /// <summary>Sends what waits, oldest first, until the outbox is empty or the server stops answering.</summary>
    public ResumableTask Flush() => StartTask(async () =>
    {
        if (flushing) return;
        flushing = true;
        try { await SendWaiting(); }
        finally
        {
            flushing = false;
            nextTry = Stage.Time + RetrySeconds;
            ShowCount();
        }
    }, nameof(Flush));

    private async Task SendWaiting()
    {
        while (WaitingNames() is { Count: > 0 } names)
        {
            pending = names.Count;
            foreach (var name in names)
                if (!await SendOne(name)) return;
        }
    }

    /// <summary>False when the server could not take it now: the flush stops there.</summary>
    private async Task<bool> SendOne(string name)
    {
        var item = Read(name);
        if (item is null) return true;
        int status = await Stage.Web.PostForm(UrlOf(item.Kind), item.Fields);
        var outcome = SendOutcomes.Of(status);
        if (outcome == SendOutcome.Deferred) return false;
        Remove(name);
        if (outcome == SendOutcome.Sent) Accepted(item);
        else Refused(item, status, name);
        return true;
    }

    private bool Keep(OutboxItem item)
    {
        var name = FilePrefix + NextStamp().ToString("D19", CultureInfo.InvariantCulture) + "-" + item.Kind + FileSuffix;
        try
        {
            Stage.Data.WriteAllText(name, item.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog($"Outbox : enregistrement impossible de {name} : {e.Message}");
            return false;
        }
        if (pending++ == 0) nextTry = Stage.Time + RetrySeconds;
        ShowCount();
        return true;
    }

    /// <summary>UTC ticks, kept increasing so that two items kept in the same tick still sort in order.</summary>
    private long NextStamp() => lastStamp = Math.Max(DateTime.UtcNow.Ticks, lastStamp + 1);

    /// <summary>The item of a file; an unreadable one is renamed aside (kept for inspection, never sent).</summary>
    private OutboxItem? Read(string name)
    {
        string text;
        try { text = Stage.Data.ReadAllText(name); }
        catch (FileNotFoundException) { return null; }
        if (OutboxItem.FromJson(text) is { } item) return item;
        DebugLog($"Outbox : fichier illisible mis de côté : {name}");
        Stage.Data.Rename(name, name + SetAsideSuffix);
        pending--;
        return null;
    }

    private void Remove(string name)
    {
        Stage.Data.Delete(name);
        pending--;
        ShowCount();
    }

    private void Accepted(OutboxItem item)
    {
        DebugLog($"Outbox : {item.Kind} envoyé ({IdOf(item)})");
        if (item.Kind == OutboxItem.FormKind) Form?.AcceptedLater(item);
        else Node.Get<PHPShare>()?.AcceptedLater();
    }

    private void Refused(OutboxItem item, int status, string name)
    {
        DebugLog($"Outbox : {item.Kind} refusé par le serveur (HTTP {status}), abandonné : {name}");
        if (item.Kind == OutboxItem.FormKind) Form?.RefusedLater(status);
        else Node.Get<PHPShare>()?.RefusedLater(status);
    }

    private string UrlOf(string kind) =>
        kind == OutboxItem.FormKind ? Form?.CreateFormURL ?? "" : Node.Get<PHPShare>()?.CreateUserURL ?? "";

    private static string IdOf(OutboxItem item) => item.Field(item.Kind == OutboxItem.FormKind ? "idu" : "uid");

    private IReadOnlyList<string> WaitingNames() =>
        Stage.Data.NamesStartingWith(FilePrefix).Where(n => n.EndsWith(FileSuffix, StringComparison.Ordinal)).ToList();

    private void ShowCount()
    {
        if (Status is null) return;
        Status.Text = $"En attente d'envoi ({pending})";
        Status.Node.SetActive(pending > 0);
    }
}
