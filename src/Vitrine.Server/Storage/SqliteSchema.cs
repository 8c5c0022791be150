using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vitrine.Server.Storage;

/// <summary>
/// The SQLite file's tables. PRAGMA user_version holds the version a file is at; each step brings a file at
/// any version below its own to its own, so that one step may stand for several earlier ones it replaced.
/// </summary>
internal static class SqliteSchema
{
    private static readonly (int Version, string Sql)[] Steps =
    [
        (1, """
            CREATE TABLE IF NOT EXISTS usage_events (
                id INTEGER PRIMARY KEY, received TEXT NOT NULL, mail TEXT NOT NULL, type TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS shares (
                id INTEGER PRIMARY KEY, received TEXT NOT NULL, user_id TEXT NOT NULL, message TEXT NOT NULL,
                client TEXT NOT NULL, mail TEXT NOT NULL, tel TEXT NOT NULL, idsend TEXT NOT NULL, uid TEXT UNIQUE);
            CREATE TABLE IF NOT EXISTS forms (
                id INTEGER PRIMARY KEY, received TEXT NOT NULL, user_id TEXT NOT NULL, answers TEXT NOT NULL,
                idu TEXT UNIQUE);
            """),
        (2, """
            CREATE INDEX IF NOT EXISTS shares_received ON shares (received);
            CREATE INDEX IF NOT EXISTS forms_received ON forms (received);
            """),
        // Totals a day by type and by mail: the dashboard reads a few thousand rows instead of grouping a month
        // of events. They start empty and nothing folded, the fold at opening counts the events already kept.
        // A file at version 2 or 3 still has the events' time index, and at 3 a trigger that kept the totals.
        (4, """
            DROP TRIGGER IF EXISTS usage_events_totals;
            DROP INDEX IF EXISTS usage_events_received;
            CREATE TABLE IF NOT EXISTS usage_day_types (
                day TEXT NOT NULL, type TEXT NOT NULL, n INTEGER NOT NULL, PRIMARY KEY (day, type)) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS usage_day_mails (
                day TEXT NOT NULL, mail TEXT NOT NULL, n INTEGER NOT NULL, PRIMARY KEY (day, mail)) WITHOUT ROWID;
            DELETE FROM usage_day_types;
            DELETE FROM usage_day_mails;
            CREATE TABLE IF NOT EXISTS usage_totals_folded (upto INTEGER NOT NULL);
            DELETE FROM usage_totals_folded;
            INSERT INTO usage_totals_folded VALUES (0);
            """),
        // When an event happened, as the device says (it may have kept it offline), and its id, which makes
        // a resent event count once. The events before have neither: they count on their arrival day.
        (5, """
            ALTER TABLE usage_events ADD COLUMN quand TEXT;
            ALTER TABLE usage_events ADD COLUMN uid TEXT;
            CREATE UNIQUE INDEX IF NOT EXISTS usage_events_uid ON usage_events (uid);
            """),
        // The catalogue files' hashes, by name, with the length and modification time they hold for.
        (6, """
            CREATE TABLE IF NOT EXISTS file_hashes (
                name TEXT PRIMARY KEY, length INTEGER NOT NULL, modified INTEGER NOT NULL, sha256 TEXT NOT NULL) WITHOUT ROWID;
            """),
        // A share's page token and what became of its mail; the mails waiting to be sent; the requests made of
        // the shares' pages.
        (7, """
            ALTER TABLE shares ADD COLUMN token TEXT;
            ALTER TABLE shares ADD COLUMN mail_accepted TEXT;
            ALTER TABLE shares ADD COLUMN mail_failed TEXT;
            ALTER TABLE shares ADD COLUMN mail_reason TEXT;
            ALTER TABLE shares ADD COLUMN mail_attempts INTEGER;
            CREATE UNIQUE INDEX IF NOT EXISTS shares_token ON shares (token);
            CREATE TABLE IF NOT EXISTS share_mails (
                share_id INTEGER PRIMARY KEY, received TEXT NOT NULL, attempts INTEGER NOT NULL DEFAULT 0,
                due TEXT, lease_until TEXT, reason TEXT);
            CREATE TABLE IF NOT EXISTS share_requests (
                id INTEGER PRIMARY KEY, received TEXT NOT NULL, token TEXT NOT NULL, method TEXT NOT NULL, kind TEXT NOT NULL,
                document INTEGER, user_agent TEXT NOT NULL, opening INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS share_requests_token ON share_requests (token);
            CREATE INDEX IF NOT EXISTS share_requests_received ON share_requests (received);
            """),
    ];

    /// <summary>Creates the tables of a new file or brings an older file's up to date, in one immediate
    /// transaction: two servers opening one new file migrate it one after the other.</summary>
    public static void Migrate(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        using var read = connection.CreateCommand();
        read.Transaction = transaction;
        read.CommandText = "PRAGMA user_version";
        var done = Convert.ToInt32(read.ExecuteScalar(), CultureInfo.InvariantCulture);
        var latest = Steps[^1].Version;
        if (done >= latest) return;
        foreach (var (version, sql) in Steps)
            if (version > done) SqliteStore.Execute(connection, sql, transaction);
        SqliteStore.Execute(connection, $"PRAGMA user_version = {latest}", transaction);
        transaction.Commit();
    }
}
