using Npgsql;

namespace Vitrine.Server.Tests;

/// <summary>
/// The PostgreSQL cluster of the test run: ./test.sh starts a throwaway one and names it in
/// VITRINE_TEST_POSTGRES. Each test server gets a schema of its own in it.
/// </summary>
internal static class TestPostgres
{
    public const string Variable = "VITRINE_TEST_POSTGRES";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    /// <summary>Why the PostgreSQL store cannot be tested here, or null when it can.</summary>
    public static string? WhyNot => ConnectionString is null
        ? $"PostgreSQL absent : {Variable} n'est pas défini (./test.sh démarre un serveur de test quand le paquet postgresql est installé)."
        : null;

    /// <summary>A connection string whose tables live in the schema <paramref name="schema"/>, created when missing.</summary>
    public static async Task<string> SchemaAsync(string schema)
    {
        await ExecuteAsync($"CREATE SCHEMA IF NOT EXISTS {schema}");
        return new NpgsqlConnectionStringBuilder(Required) { SearchPath = schema }.ToString();
    }

    public static Task DropSchemaAsync(string schema) => ExecuteAsync($"DROP SCHEMA IF EXISTS {schema} CASCADE");

    // Schema names are made by the tests from folder names: letters, digits and "_" only.
    private static async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(Required);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private static string Required => ConnectionString ?? throw new InvalidOperationException(WhyNot);
}
