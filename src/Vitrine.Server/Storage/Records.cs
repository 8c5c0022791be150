/*
 * Immutable shapes for the admin listings: a page carries its rows with the total.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vitrine.Server.Storage;

/// <summary>One page of a table, newest first.</summary>
internal sealed record RecordPage<T>(int Page, int Size, long Total, IReadOnlyList<T> Items);

internal sealed record EventRow(long Id, string Received, string Mail, string Type);

/// <summary>
/// The property target puts the attribute on the generated property, where the JSON serialiser
/// looks for it.
/// </summary>
internal sealed record ShareRow(
    long Id, string Received, string User, string Message, string Client, string Mail, string Tel,
    [property: JsonPropertyName("idsend")] string IdSend, string? Uid);

internal sealed record FormRow(long Id, string Received, string User, JsonElement Answers, string? Idu);
