using System.Globalization;

namespace Vitrine.App;

/// <summary>
/// What a sender's notice says of each outcome of its kind: of the user's own send, and of an item that waited
/// and was answered at a later try. The tones and the deferred text are shared; each kind brings its words,
/// where « {0} » takes the send's detail (the address a share went to, the status of a later refusal).
/// </summary>
public sealed record SendNotices(string Sent, string Refused, string NotKept, string SentLater, string RefusedLater)
{
    public const string Deferred = "Pas de connexion : envoi différé";

    /// <summary>What became of the user's own send.</summary>
    public void Say(Notice? notice, SendOutcome outcome, string sentTo = "") => notice?.Say(outcome switch
    {
        SendOutcome.Sent => Format(Sent, sentTo),
        SendOutcome.Deferred => Deferred,
        SendOutcome.Refused => Refused,
        _ => NotKept,
    }, ToneOf(outcome));

    public void SaySentLater(Notice? notice) => notice?.Say(SentLater, ToneOf(SendOutcome.Sent));

    public void SayRefusedLater(Notice? notice, int status) => notice?.Say(Format(RefusedLater, status), ToneOf(SendOutcome.Refused));

    private static NoticeTone ToneOf(SendOutcome outcome) => outcome switch
    {
        SendOutcome.Sent => NoticeTone.Success,
        SendOutcome.Deferred => NoticeTone.Pending,
        _ => NoticeTone.Failure,
    };

    private static string Format(string text, object detail) => string.Format(CultureInfo.InvariantCulture, text, detail);
}
