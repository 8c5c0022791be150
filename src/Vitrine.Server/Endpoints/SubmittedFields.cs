using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace Vitrine.Server.Endpoints;

/// <summary>
/// The fields of a posted form, read within the limits that keep one client from filling the database:
/// 4 KiB a field, 64 KiB a request.
/// </summary>
internal sealed class SubmittedFields
{
    public const int MaxFieldBytes = 4 * 1024;
    public const int MaxRequestBytes = 64 * 1024;

    private readonly Dictionary<string, string> values;

    private SubmittedFields(Dictionary<string, string> values) => this.values = values;

    /// <summary>The field's value, "" when absent.</summary>
    public string this[string name] => values.GetValueOrDefault(name, "");

    /// <summary>The field's value, or null when absent or empty.</summary>
    public string? NonEmpty(string name) => values.TryGetValue(name, out var value) && value.Length > 0 ? value : null;

    public static bool IsOverLong(string value) => Encoding.UTF8.GetByteCount(value) > MaxFieldBytes;

    /// <summary>The fields, or the status that refuses the request (413 too large, 415 not a form).</summary>
    public static async Task<(SubmittedFields? Fields, int Status)> ReadAsync(HttpRequest request)
    {
        if (!IsUrlEncodedForm(request.ContentType)) return (null, StatusCodes.Status415UnsupportedMediaType);
        if (request.ContentLength > MaxRequestBytes) return (null, StatusCodes.Status413PayloadTooLarge);
        var body = await ReadBodyAsync(request.Body);
        if (body is null) return (null, StatusCodes.Status413PayloadTooLarge);
        var fields = Parse(body);
        return fields is null || fields.values.Values.Any(IsOverLong)
            ? (null, StatusCodes.Status413PayloadTooLarge)
            : (fields, StatusCodes.Status200OK);
    }

    private static bool IsUrlEncodedForm(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var type)
        && type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);

    /// <summary>The body as text, or null past the request limit (a body may come without a length).</summary>
    private static async Task<string?> ReadBodyAsync(Stream body)
    {
        var buffer = new byte[MaxRequestBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = await body.ReadAsync(buffer.AsMemory(length))) > 0) length += read;
        return length > MaxRequestBytes ? null : Encoding.UTF8.GetString(buffer, 0, length);
    }

    private static SubmittedFields? Parse(string body)
    {
        try
        {
            var form = new FormReader(body) { KeyLengthLimit = MaxFieldBytes }.ReadForm();
            // A repeated field keeps its first value.
            return new SubmittedFields(form.ToDictionary(pair => pair.Key, pair => pair.Value[0] ?? ""));
        }
        catch (InvalidDataException)
        {
            return null; // more fields or a longer name than the reader allows
        }
    }
}
