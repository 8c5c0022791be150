/*
 * Wires the /admin routes to one shared AdminAccess, which decides who gets an answer. The
 * dashboard and the exports accept a bearer token or a session cookie, while the /admin/api group
 * looks at the bearer token alone, through BearerTokenFilter. SignIn trades a typed token for the
 * cookie and redirects to the dashboard. ShowDashboard and Export run the same steps in order:
 * headers, access, date range, then the store, so a refused request costs no query.
 */
using Vitrine.Server.Content;
using Vitrine.Server.Endpoints;
using Vitrine.Server.Storage;

namespace Vitrine.Server.Admin;

/// <summary>
/// What was recorded, for the organisation: the dashboard and its CSV exports for a browser signed in once
/// (or a request with the bearer token), and the JSON pages behind the bearer token. Without a configured
/// token none of it exists.
/// </summary>
internal static class AdminEndpoints
{
    private const int DefaultPageSize = 50;
    /// <summary>
    /// A larger size is refused with a 400, not cut down to this value.
    /// </summary>
    private const int MaxPageSize = 500;

    public static void MapAdmin(this IEndpointRouteBuilder app, string? token)
    {
        // An empty token counts as not configured, and returning here leaves every admin route
        // unmapped.
        if (string.IsNullOrEmpty(token)) return;
        var access = new AdminAccess(token);
        app.MapGet("/admin", (HttpContext context, IRecordStore store, CatalogueDocuments catalogue, TimeProvider clock) =>
            ShowDashboard(context, access, store, catalogue, clock));
        // The policy is looked up by name, so AddSignInLimit must have registered it among the
        // services.
        app.MapPost("/admin/session", (HttpContext context, TimeProvider clock) => SignIn(context, access, clock))
            .RequireRateLimiting(SignInLimit.Policy);
        app.MapPost("/admin/logout", (HttpContext context) => SignOut(context, access));
        // The name excludes the extension: /admin/export/documents.csv gives "documents", which
        // Export compares with the table slugs.
        app.MapGet("/admin/export/{name}.csv",
            (string name, HttpContext context, IRecordStore store, CatalogueDocuments catalogue, TimeProvider clock) =>
                Export(name, context, access, store, catalogue, clock));

        var api = app.MapGroup("/admin/api").AddEndpointFilter(new BearerTokenFilter(access));
        // Page and size stay strings so that a malformed number reaches Paged instead of failing
        // in the framework's binding.
        api.MapGet("/events", (string? page, string? size, IRecordStore store) => Paged(page, size, store.EventsAsync));
        api.MapGet("/shares", (string? page, string? size, IRecordStore store) => Paged(page, size, store.SharesAsync));
        api.MapGet("/forms", (string? page, string? size, IRecordStore store) => Paged(page, size, store.FormsAsync));
    }

    private static async Task<IResult> ShowDashboard(
        HttpContext context, AdminAccess access, IRecordStore store, CatalogueDocuments catalogue, TimeProvider clock)
    {
        // Set before any return, so that the sign-in form and the error page carry the policy as
        // well as the dashboard.
        AdminPages.Secure(context.Response);
        if (!access.IsAllowed(context.Request, clock.GetUtcNow())) return Html(AdminPages.SignIn(error: null));
        // A null range means the dates in the query were not accepted.
        if (RangeOf(context.Request, clock) is not { } range)
            return Html(AdminPages.Message("Période invalide", "Les dates s'écrivent AAAA-MM-JJ, la première avant la seconde."),
                StatusCodes.Status400BadRequest);
        return Html(AdminPages.Dashboard(await store.DashboardAsync(range), catalogue));
    }

    private static async Task<IResult> SignIn(HttpContext context, AdminAccess access, TimeProvider clock)
    {
        AdminPages.Secure(context.Response);
        var (fields, _) = await SubmittedFields.ReadAsync(context.Request);
        // An unreadable form and a wrong token get the same answer.
        if (fields is null || !access.IsToken(fields["jeton"]))
            return Html(AdminPages.SignIn("Jeton incorrect."), StatusCodes.Status401Unauthorized);
        access.OpenSession(context.Response, clock.GetUtcNow());
        // This gives a 302, which browsers follow with a GET, so reloading the dashboard does not
        // post the token again.
        return Results.Redirect("/admin", permanent: false, preserveMethod: false);
    }

    /// <summary>
    /// Asks for no valid session: the server stores none, so signing out only tells the browser to
    /// drop its cookie.
    /// </summary>
    private static IResult SignOut(HttpContext context, AdminAccess access)
    {
        AdminAccess.CloseSession(context.Response);
        return Results.Redirect("/admin");
    }

    private static async Task<IResult> Export(
        string name, HttpContext context, AdminAccess access, IRecordStore store, CatalogueDocuments catalogue, TimeProvider clock)
    {
        AdminPages.Secure(context.Response);
        // A bare 401 rather than the sign-in form, which would otherwise be saved as if it were
        // the CSV.
        if (!access.IsAllowed(context.Request, clock.GetUtcNow())) return Results.StatusCode(StatusCodes.Status401Unauthorized);
        if (RangeOf(context.Request, clock) is not { } range) return Results.BadRequest();
        // Builds the same tables as the page and picks one by exact, case-sensitive slug.
        var table = DashboardTables.Of(await store.DashboardAsync(range), catalogue).FirstOrDefault(table => table.Slug == name);
        if (table is null) return Results.NotFound();
        context.Response.Headers.ContentDisposition =
            $"attachment; filename=\"{table.Slug}-{range.First:yyyy-MM-dd}-{range.Last:yyyy-MM-dd}.csv\"";
        return Results.Text(Csv.Write(table), "text/csv; charset=utf-8; header=present");
    }

    /// <summary>
    /// The current UTC date goes along with the two query values, so the range does not depend on
    /// the server's time zone.
    /// </summary>
    private static DateRange? RangeOf(HttpRequest request, TimeProvider clock) =>
        DateRange.TryParse(request.Query["from"], request.Query["to"], DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime));

    // Paging values are parsed here, after the token check, so that a caller without the token learns
    // nothing from a 400.
    private static async Task<IResult> Paged<T>(string? pageText, string? sizeText, Func<int, int, Task<RecordPage<T>>> read)
    {
        var page = ParseOr(pageText, 1);
        var size = ParseOr(sizeText, DefaultPageSize);
        if (page is null or < 1 || size is null or < 1 or > MaxPageSize) return Results.BadRequest();
        return Results.Ok(await read(page.Value, size.Value));
    }

    /// <summary>
    /// Absent text gives the fallback and unparsable text gives null, which Paged turns into a 400:
    /// no size means 50, "abc" or an empty value is refused.
    /// </summary>
    private static int? ParseOr(string? text, int fallback) =>
        text is null ? fallback : int.TryParse(text, out var value) ? value : null;

    private static IResult Html(string page, int status = StatusCodes.Status200OK) =>
        Results.Content(page, "text/html; charset=utf-8", statusCode: status);
}
