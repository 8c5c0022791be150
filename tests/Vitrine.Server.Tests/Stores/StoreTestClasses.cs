/*
 * Derives a SQLite and a PostgreSQL class from each shared test class, passing the store to the
 * base constructor, so the inherited tests run against both.
 */
namespace Vitrine.Server.Tests;

// The recording and admin tests, once on each store.

public sealed class SqliteRecordTests() : RecordTests(Store.Sqlite);

/// <summary>
/// The constructor argument selects the store, not the attribute. Starting a TestServer on
/// Store.Postgres throws InvalidOperationException when VITRINE_TEST_POSTGRES is unset or empty.
/// </summary>
[PostgresStore]
public sealed class PostgresRecordTests() : RecordTests(Store.Postgres);

public sealed class SqliteAdminTests() : AdminTests(Store.Sqlite);

[PostgresStore]
public sealed class PostgresAdminTests() : AdminTests(Store.Postgres);

public sealed class SqliteDashboardTests() : DashboardTests(Store.Sqlite);

[PostgresStore]
public sealed class PostgresDashboardTests() : DashboardTests(Store.Postgres);

public sealed class SqliteKillTests() : KillTests(Store.Sqlite);

[PostgresStore]
public sealed class PostgresKillTests() : KillTests(Store.Postgres);

public sealed class SqliteFileHashTests() : FileHashTests(Store.Sqlite);

[PostgresStore]
public sealed class PostgresFileHashTests() : FileHashTests(Store.Postgres);

public sealed class SqliteShareMailTests() : ShareMailTests(Store.Sqlite);

[PostgresStore]
public sealed class PostgresShareMailTests() : ShareMailTests(Store.Postgres);
