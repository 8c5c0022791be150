using System.Text.Json;
using Vitrine.Server.Options;
using Vitrine.Server.Sharing;
using Vitrine.Server.Storage;

namespace Vitrine.Server.Endpoints;

/// <summary>
/// The statistics event, the share and the form. Each answer is sent once its record is committed; a
/// share or form sent again with the same uid or idu is kept once and answered as the first time.
/// </summary>
internal static class RecordEndpoints
{
    private const int FormFieldCount = 42;

    public static void MapRecords(this IEndpointRouteBuilder app)
    {
        app.MapGet("/php/addStatApp.php", RecordEvent);
        app.MapPost("/sarvel/insertUser.php", RecordShare);
        app.MapPost("/php/form.php", RecordForm);
    }

    /// <summary>
    /// An event counts on the day it happened when the device says so ("quand"), never later than its
    /// arrival (a device's clock may run ahead), and once per "uid".
    /// </summary>
    private static async Task<IResult> RecordEvent(HttpRequest request, IRecordStore store, TimeProvider clock)
    {
        var (mail, type, quand, uid) = StatisticsQuery.Parse(request);
        if (SubmittedFields.IsOverLong(mail) || SubmittedFields.IsOverLong(type) || SubmittedFields.IsOverLong(uid ?? ""))
            return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        if (SubmittedFields.HasNul(mail) || SubmittedFields.HasNul(type) || SubmittedFields.HasNul(uid ?? "")) return Results.BadRequest();
        var received = clock.GetUtcNow();
        var happened = received;
        if (quand is not null)
        {
            if (StatisticsQuery.Moment(quand) is not { } moment) return Results.BadRequest();
            if (moment < received) happened = moment;
        }
        await store.SaveAsync(new UsageEvent(received, mail, type, happened, uid));
        return Results.Ok();
    }

    // A share gets its page's token, and its mail is queued with it: the sender is told at once.
    private static async Task<IResult> RecordShare(
        HttpRequest request, IRecordStore store, TimeProvider clock, OutboxSignal outbox, MailOptions mail)
    {
        var answer = await RecordFields(request, store, fields => new Share(clock.GetUtcNow(), fields["user"], fields["message"],
            fields["client"], fields["mail"], fields["tel"], fields["idsend"], fields.NonEmpty("uid"), ShareTokens.New(), mail.Enabled));
        outbox.Wake();
        return answer;
    }

    private static Task<IResult> RecordForm(HttpRequest request, IRecordStore store, TimeProvider clock) =>
        RecordFields(request, store, fields => new FormAnswers(clock.GetUtcNow(), fields["user"],
            AnswersJson(fields), fields.NonEmpty("idu")));

    private static async Task<IResult> RecordFields(
        HttpRequest request, IRecordStore store, Func<SubmittedFields, Submission> toSubmission)
    {
        var (fields, status) = await SubmittedFields.ReadAsync(request);
        if (fields is null) return Results.StatusCode(status);
        await store.SaveAsync(toSubmission(fields));
        return Results.Ok();
    }

    // Every answer is kept, empty ones too, so that each stored form has the same 42 keys.
    private static string AnswersJson(SubmittedFields fields) => JsonSerializer.Serialize(
        Enumerable.Range(1, FormFieldCount).ToDictionary(i => $"f{i}", i => fields[$"f{i}"]));
}
