using System.Net.Http.Headers;

namespace Vitrine.Platform.Web;

/// <summary>
/// A posted form's body (application/x-www-form-urlencoded, UTF-8, the fields in the order given), built
/// in one place so that a sender can weigh the request exactly as it will go.
/// </summary>
public static class FormBody
{
    public static HttpContent Content(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var content = new FormUrlEncodedContent(fields);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded") { CharSet = "utf-8" };
        return content;
    }

    /// <summary>The body's size in bytes once encoded: a percent escape weighs three bytes.</summary>
    public static long Length(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        using var content = Content(fields);
        return content.Headers.ContentLength ?? 0;
    }
}
