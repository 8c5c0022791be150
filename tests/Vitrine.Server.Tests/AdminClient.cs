/*
 * Gives server tests an authenticated way into the admin routes, as JSON or CSV. WithAdmin puts
 * the shared token in the server's options, and the requests send the same token as a bearer
 * header, so a server must be started with it before the other methods can succeed. An error
 * status throws.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Vitrine.Server.Options;

namespace Vitrine.Server.Tests;

/// <summary>Reads the records back through the admin API, as the organisation would.</summary>
internal static class AdminClient
{
    public const string Token = "jeton-de-test";

    public static ServerOptions WithAdmin(ServerOptions options) => options with { AdminToken = Token };

    public static async Task<JsonElement> GetAsync(HttpClient client, string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        using var response = await client.SendAsync(request);
        response.EnsureSuccessStatusCode();
        // Clone detaches the element from its JsonDocument, so it can be returned alone.
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>A dashboard table as CSV, one line an item, the header first.</summary>
    public static async Task<string[]> CsvAsync(HttpClient client, string table, string query = "")
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"/admin/export/{table}.csv?{query}");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        using var response = await client.SendAsync(request);
        response.EnsureSuccessStatusCode();
        // The last line ends with CRLF too, so the split leaves an empty final piece, which is
        // dropped.
        return (await response.Content.ReadAsStringAsync()).Split("\r\n")[..^1];
    }

    /// <summary>
    /// Asks for a single page of 500 and follows no further page.
    /// </summary>
    public static async Task<JsonElement[]> ItemsAsync(HttpClient client, string kind) =>
        (await GetAsync(client, $"/admin/api/{kind}?size=500")).GetProperty("items").EnumerateArray().ToArray();
}
