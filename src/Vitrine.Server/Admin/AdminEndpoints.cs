using System.Reflection;
using Vitrine.Server.Storage;

namespace Vitrine.Server.Admin;

/// <summary>
/// What was recorded, for the organisation: JSON pages behind a bearer token, and a page that asks for
/// the token and shows them. Without a configured token none of it exists.
/// </summary>
internal static class AdminEndpoints
{
    private const int DefaultPageSize = 50;
    private const int MaxPageSize = 500;

    public static void MapAdmin(this IEndpointRouteBuilder app, string? token)
    {
        if (string.IsNullOrEmpty(token)) return;
        var html = LoadPage();
        var policy = PagePolicy.For(html);
        app.MapGet("/admin", (HttpResponse response) =>
        {
            PagePolicy.Apply(response, policy);
            return Results.Content(html, "text/html; charset=utf-8");
        });
        var api = app.MapGroup("/admin/api").AddEndpointFilter(new BearerTokenFilter(token));
        api.MapGet("/events", (string? page, string? size, RecordReader reader) =>
            Paged(page, size, reader.Events));
        api.MapGet("/shares", (string? page, string? size, RecordReader reader) =>
            Paged(page, size, reader.Shares));
        api.MapGet("/forms", (string? page, string? size, RecordReader reader) =>
            Paged(page, size, reader.Forms));
    }

    // Paging values are parsed here, after the token check, so that a caller without the token learns
    // nothing from a 400.
    private static IResult Paged<T>(string? pageText, string? sizeText, Func<int, int, RecordPage<T>> read)
    {
        var page = ParseOr(pageText, 1);
        var size = ParseOr(sizeText, DefaultPageSize);
        if (page is null or < 1 || size is null or < 1 or > MaxPageSize) return Results.BadRequest();
        return Results.Ok(read(page.Value, size.Value));
    }

    private static int? ParseOr(string? text, int fallback) =>
        text is null ? fallback : int.TryParse(text, out var value) ? value : null;

    private static string LoadPage()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Admin.admin.html")
            ?? throw new InvalidOperationException("Admin page resource missing");
        return new StreamReader(stream).ReadToEnd();
    }
}
