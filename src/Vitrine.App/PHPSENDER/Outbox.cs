using System.Globalization;
using System.Text.RegularExpressions;
using Vitrine.Platform.Nodes;
using Vitrine.Platform.Parts;
using Vitrine.Platform.Tasks;

namespace Vitrine.App;

/// <summary>
/// What the program sends to be kept: shares, forms and usage events, one file each in the data directory
/// (written atomically, named so that the oldest sorts first). What waits is sent again, oldest first, after
/// the start-up's version check, after a resynchronisation and every <see cref="RetrySeconds"/> while any waits.
/// <list type="bullet">
/// <item>A share or a form is written before its first try and removed once answered: from « Envoyer » on,
/// a kill or « Quitter » loses nothing. A usage event is written only when it could not be sent.</item>
/// <item>The server keeps each item once (its uid or idu), so a resend whose first answer was lost records
/// nothing twice.</item>
/// <item>A refusal (a 4xx other than 408 and 429) is final, and never deletes what the user typed: the file
/// is set aside under <see cref="RefusedSuffix"/>.</item>
/// <item>Only regular files under the names this script makes are read; one that does not read as an item
/// is set aside under <see cref="UnreadableSuffix"/>, so nothing else in the folder can hang or stop a flush.</item>
/// </list>
/// </summary>
/// <remarks>
/// The senders (<see cref="IOutboxSender"/> scripts on the <see cref="Senders"/> nodes) register their kinds,
/// each with its address and what to do when an item that waited is accepted or refused; the outbox knows
/// none of them by type.
/// </remarks>
public sealed partial class Outbox : NodeScript
{
    public const string FilePrefix = ReservedNames.OutboxPrefix;
    public const string RefusedSuffix = ".refuse", UnreadableSuffix = ".illisible";
    private const string FileSuffix = ".json";

    /// <summary>Far above any item (a request is at most 64 KiB once encoded): a larger file is no item of ours.</summary>
    private const long MaxFileBytes = 1024 * 1024;

    /// <summary>« En attente d'envoi (N) »; its node is hidden when nothing shown waits.</summary>
    public TextLabel? Status;
    /// <summary>The nodes that carry the senders, one a kind.</summary>
    public List<UiNode> Senders = new();
    public double RetrySeconds = 60;

    private readonly SortedSet<string> waiting = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> waitingByKind = new();
    private readonly HashSet<string> firstTries = new();
    private Dictionary<string, OutboxKind>? kinds;
    private bool flushing;
    private double nextTry;
    private long lastStamp;

    /// <summary>The items of the shown kinds waiting (shares and forms), as the top bar counts them.</summary>
    public int Pending => Kinds().Values.Where(kind => kind.Shown).Sum(kind => waitingByKind.GetValueOrDefault(kind.Name));

    protected override void OnStart()
    {
        Load();
        nextTry = Stage.Time + RetrySeconds;
        ShowCount();
    }

    protected override void OnFrame()
    {
        if (waiting.Count > 0 && !flushing && Stage.Time >= nextTry) Flush();
    }

    /// <summary>
    /// Keeps an item, sends it, and removes it once answered; an item that could not reach the server waits
    /// for the next flush. <see cref="SendOutcome.NotKept"/>: no answer, and the data directory refused the file.
    /// </summary>
    public async Task<SendOutcome> Deliver(OutboxItem item)
    {
        var name = Write(item);
        if (name is not null) firstTries.Add(name);
        int status;
        try { status = await KindNamed(item.Kind).Send(Stage.Web, item); }
        finally { if (name is not null) firstTries.Remove(name); }
        var outcome = SendOutcomes.Of(status);
        if (name is null) return outcome == SendOutcome.Deferred ? SendOutcome.NotKept : outcome;
        if (outcome == SendOutcome.Deferred) Wait(name);
        else Settle(name, item.Kind, outcome, status);
        return outcome;
    }

    /// <summary>
    /// Sends an item not kept before its try (a usage event); one that could not reach the server is kept for
    /// the next flush, unless the data directory refuses it.
    /// </summary>
    public async Task SendOrKeep(OutboxItem item)
    {
        if (SendOutcomes.Of(await KindNamed(item.Kind).Send(Stage.Web, item)) == SendOutcome.Deferred && Write(item) is { } name)
            Wait(name);
    }

    /// <summary>Sends what waits, oldest first, until nothing waits or the server stops answering.</summary>
    public ResumableTask Flush() => StartTask(async () =>
    {
        if (flushing) return;
        flushing = true;
        try
        {
            Load();
            while (waiting.Count > 0 && await SendOne(waiting.Min!)) { }
        }
        finally
        {
            flushing = false;
            nextTry = Stage.Time + RetrySeconds;
            ShowCount();
        }
    }, nameof(Flush));

    /// <summary>False when the server could not take it now: the flush stops there.</summary>
    private async Task<bool> SendOne(string name)
    {
        var kind = KindNamed(KindOf(name)!);
        if (Read(name, kind.Name) is not { } item) return true;
        int status = await kind.Send(Stage.Web, item);
        var outcome = SendOutcomes.Of(status);
        if (outcome == SendOutcome.Deferred) return false;
        Forget(name);
        Settle(name, kind.Name, outcome, status);
        if (outcome == SendOutcome.Sent) kind.Accepted(item);
        else kind.Refused(item, status);
        return true;
    }

    /// <summary>An answered item leaves: removed when accepted, set aside when refused.</summary>
    private void Settle(string name, string kind, SendOutcome outcome, int status)
    {
        if (outcome == SendOutcome.Sent)
        {
            Stage.Data.Delete(name);
            return;
        }
        DebugLog($"Outbox : {kind} refusé par le serveur (HTTP {status}), mis de côté : {SetAside(name, RefusedSuffix)}");
    }

    private string? Write(OutboxItem item)
    {
        var name = FilePrefix + NextStamp().ToString("D19", CultureInfo.InvariantCulture) + "-" + item.Kind + FileSuffix;
        try
        {
            Stage.Data.WriteAllText(name, item.ToJson());
            return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog($"Outbox : enregistrement impossible de {name} : {e.Message}");
            return null;
        }
    }

    /// <summary>UTC ticks, kept increasing so that two items kept in the same tick still sort in order.</summary>
    private long NextStamp() => lastStamp = Math.Max(DateTime.UtcNow.Ticks, lastStamp + 1);

    /// <summary>Adds the files of the folder that wait and are not known yet (a first try in flight is not one).</summary>
    private void Load()
    {
        foreach (var name in Stage.Data.NamesStartingWith(FilePrefix))
            if (!firstTries.Contains(name) && !waiting.Contains(name) && KindOf(name) is not null) Wait(name);
    }

    private void Wait(string name)
    {
        var kind = KindOf(name)!;
        if (waiting.Count == 0) nextTry = Stage.Time + RetrySeconds;
        waiting.Add(name);
        waitingByKind[kind] = waitingByKind.GetValueOrDefault(kind) + 1;
        DropOldest(kind);
        ShowCount();
    }

    private void Forget(string name)
    {
        if (!waiting.Remove(name)) return;
        waitingByKind[KindOf(name)!]--;
        ShowCount();
    }

    /// <summary>Past its bound, a kind's oldest items go, with one line for them all.</summary>
    private void DropOldest(string kind)
    {
        int bound = KindNamed(kind).MaxWaiting();
        int excess = waitingByKind[kind] - bound;
        if (excess <= 0) return;
        var oldest = waiting.Where(name => KindOf(name) == kind).Take(excess).ToList();
        foreach (var name in oldest)
        {
            Forget(name);
            Stage.Data.Delete(name);
        }
        DebugLog($"Outbox : {oldest.Count} envoi(s) « {kind} » les plus anciens abandonnés ({bound} au plus en attente)");
    }

    /// <summary>The item of a file; a file that is no item is set aside (kept for inspection, never sent).</summary>
    private OutboxItem? Read(string name, string kind)
    {
        if (!Stage.Data.Exists(name))
        {
            Forget(name);
            return null;
        }
        OutboxItem? item = null;
        try
        {
            if (Stage.Data.IsReadableFile(name, MaxFileBytes)) item = OutboxItem.FromJson(Stage.Data.ReadAllText(name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (item is not null && item.Kind == kind) return item;
        Forget(name);
        DebugLog($"Outbox : fichier illisible mis de côté : {SetAside(name, UnreadableSuffix)}");
        return null;
    }

    /// <summary>Renames the file aside under its own short stem; returns the new name, or why it stayed.</summary>
    private string SetAside(string name, string suffix)
    {
        var aside = name[..^FileSuffix.Length] + suffix;
        try
        {
            Stage.Data.Rename(name, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{name} (resté en place : {e.Message})";
        }
    }

    /// <summary>The kind of a name this script makes, registered by a sender; null for any other name.</summary>
    private string? KindOf(string name) =>
        OwnName().Match(name) is { Success: true } match && Kinds().ContainsKey(match.Groups[KindGroup].Value)
            ? match.Groups[KindGroup].Value : null;

    private OutboxKind KindNamed(string name) => Kinds()[name];

    /// <summary>The kinds the senders register, once; a name that file names could not carry is refused at once.</summary>
    private Dictionary<string, OutboxKind> Kinds() => kinds ??= Senders
        .SelectMany(node => node.Components.OfType<IOutboxSender>())
        .Select(sender => sender.OutboxKind)
        .ToDictionary(kind => KindName().IsMatch(kind.Name) ? kind.Name
            : throw new InvalidOperationException($"« {kind.Name} » ne peut pas nommer un genre d'envoi : des minuscules non accentuées seulement."));

    private void ShowCount()
    {
        if (Status is null) return;
        int pending = Pending;
        Status.Text = $"En attente d'envoi ({pending})";
        Status.Node.SetActive(pending > 0);
    }

    private const string KindGroup = "kind", KindPattern = "[a-z]+";

    [GeneratedRegex(@"\A" + FilePrefix + @"[0-9]{19}-(?<" + KindGroup + ">" + KindPattern + @")\.json\z")]
    private static partial Regex OwnName();

    [GeneratedRegex(@"\A" + KindPattern + @"\z")]
    private static partial Regex KindName();
}
