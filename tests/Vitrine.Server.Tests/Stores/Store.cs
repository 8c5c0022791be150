namespace Vitrine.Server.Tests;

/// <summary>Where a test server keeps its records. Tests that take one run on every store.</summary>
public enum Store
{
    Sqlite,
    Postgres,
}
