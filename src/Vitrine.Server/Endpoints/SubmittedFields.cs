using System.Buffers;
using System.Text;
using System.Web;
using Microsoft.Net.Http.Headers;

namespace Vitrine.Server.Endpoints;

/// <summary>
/// The fields of a posted form, read within the limits that keep one client from filling the database:
/// 4 KiB a field, 64 KiB a request. The body is decoded in the charset it declares (UTF-8 when it
/// declares none).
/// </summary>
internal sealed partial class SubmittedFields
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

    /// <summary>A NUL is no character of any text we record, and the database would keep it as it is.</summary>
    public static bool HasNul(string value) => value.Contains('\0');

    /// <summary>
    /// The fields, or the status that refuses the request: 415 not a form or a charset we cannot read,
    /// 413 too large, 400 a NUL in a value, and for a body the server could not read (malformed
    /// chunks, too slow) the status the server answers with.
    /// </summary>
    public static async Task<(SubmittedFields? Fields, int Status)> ReadAsync(HttpRequest request)
    {
        if (FormEncoding(request.ContentType) is not { } encoding) return (null, StatusCodes.Status415UnsupportedMediaType);
        if (request.ContentLength > MaxRequestBytes) return (null, StatusCodes.Status413PayloadTooLarge);
        string? body;
        try
        {
            body = await ReadBodyAsync(request.Body, encoding);
        }
        catch (BadHttpRequestException refused)
        {
            // The client's fault, not the server's: a debug line that names who sends such bodies.
            var logger = request.HttpContext.RequestServices.GetRequiredService<ILogger<SubmittedFields>>();
            if (logger.IsEnabled(LogLevel.Debug))
                LogUnreadable(logger, request.HttpContext.Connection.RemoteIpAddress, request.Path, refused.Message);
            return (null, refused.StatusCode);
        }
        if (body is null) return (null, StatusCodes.Status413PayloadTooLarge);
        var fields = Parse(body, encoding);
        if (fields is null || fields.values.Values.Any(IsOverLong)) return (null, StatusCodes.Status413PayloadTooLarge);
        if (fields.values.Values.Any(HasNul)) return (null, StatusCodes.Status400BadRequest);
        return (fields, StatusCodes.Status200OK);
    }

    /// <summary>The charset of a url-encoded form, or null for another type or a charset unknown here.</summary>
    private static Encoding? FormEncoding(string? contentType)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out var type)
            || !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return null;
        if (!type.Charset.HasValue) return Encoding.UTF8;
        var name = type.Charset.Value!.Trim('"');
        try
        {
            // The code pages bring windows-1252 and its kind, which the runtime alone does not decode.
            return CodePagesEncodingProvider.Instance.GetEncoding(name) ?? Encoding.GetEncoding(name);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The body's text, or null past the request limit (a body may come without a length).</summary>
    private static async Task<string?> ReadBodyAsync(Stream body, Encoding encoding)
    {
        // A rented buffer: the limit's 64 KiB are not allocated anew for every form.
        var buffer = ArrayPool<byte>.Shared.Rent(MaxRequestBytes + 1);
        try
        {
            var length = 0;
            int read;
            while (length <= MaxRequestBytes && (read = await body.ReadAsync(buffer.AsMemory(length, MaxRequestBytes + 1 - length))) > 0)
                length += read;
            return length > MaxRequestBytes ? null : encoding.GetString(buffer, 0, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// "name=value" pairs separated by "&amp;", "+" for a space, percent escapes for bytes in the form's
    /// charset. A repeated field keeps its first value; null for a name over the field limit.
    /// </summary>
    private static SubmittedFields? Parse(string body, Encoding encoding)
    {
        var values = new Dictionary<string, string>();
        foreach (var pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            var name = HttpUtility.UrlDecode(equals < 0 ? pair : pair[..equals], encoding);
            if (IsOverLong(name)) return null;
            values.TryAdd(name, equals < 0 ? "" : HttpUtility.UrlDecode(pair[(equals + 1)..], encoding));
        }
        return new SubmittedFields(values);
    }

    [LoggerMessage(EventId = 5, Level = LogLevel.Debug, Message = "Corps illisible envoyé par {Client} à {Path} : {Reason}")]
    private static partial void LogUnreadable(ILogger logger, System.Net.IPAddress? client, PathString path, string reason);
}
