using System.Text.Json;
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

    private static async Task<IResult> RecordEvent(HttpRequest request, IRecordStore store, TimeProvider clock)
    {
        var (mail, type) = StatisticsQuery.Parse(request);
        if (SubmittedFields.IsOverLong(mail) || SubmittedFields.IsOverLong(type))
            return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        if (SubmittedFields.HasNul(mail) || SubmittedFields.HasNul(type)) return Results.BadRequest();
        await store.SaveAsync(new UsageEvent(clock.GetUtcNow(), mail, type));
        return Results.Ok();
    }

    private static Task<IResult> RecordShare(HttpRequest request, IRecordStore store, TimeProvider clock) =>
        RecordFields(request, store, fields => new Share(clock.GetUtcNow(), fields["user"], fields["message"],
            fields["client"], fields["mail"], fields["tel"], fields["idsend"], fields.NonEmpty("uid")));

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
