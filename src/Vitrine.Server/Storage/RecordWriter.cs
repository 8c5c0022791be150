/*
 * Queues submissions from any number of callers and writes them to SQLite from a single background
 * loop. SaveAsync enqueues a Pending and returns its task; DrainAsync gathers what is waiting into
 * a batch, and Commit inserts it in one transaction before completing those tasks. The connection
 * and the command cache are not synchronised: the loop alone uses them until DisposeAsync has
 * awaited its end.
 */
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Vitrine.Server.Storage;

/// <summary>
/// The one writer of the database. Submissions that arrive together are committed in one transaction
/// (group commit), so that every answer waits for its record to be on disk without one disk flush per
/// request.
/// </summary>
internal sealed class RecordWriter : IAsyncDisposable
{
    private const int MaxBatch = 512;

    private readonly Channel<Pending> queue = Channel.CreateUnbounded<Pending>(
        new UnboundedChannelOptions { SingleReader = true });
    private readonly SqliteConnection connection;
    /// <summary>
    /// Keyed by SQL text, so each distinct insert statement is created once and reused across
    /// batches.
    /// </summary>
    private readonly Dictionary<string, SqliteCommand> commands = [];
    private readonly Task loop;

    public RecordWriter(Database database)
    {
        connection = database.Open();
        loop = Task.Run(DrainAsync);
    }

    /// <summary>Completes once the record is committed (or found already recorded, for a resent one).</summary>
    public Task SaveAsync(Submission submission)
    {
        var pending = new Pending(submission);
        // The queue is unbounded, so TryWrite refuses only once DisposeAsync has completed it.
        if (!queue.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(RecordWriter));
        return pending.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        // Completing the queue refuses new submissions but lets the loop commit those already
        // queued; only then may the commands and connection go.
        queue.Writer.TryComplete();
        await loop;
        foreach (var command in commands.Values) command.Dispose();
        await connection.DisposeAsync();
    }

    private async Task DrainAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            // Takes what is there without waiting for more: 1,200 queued submissions become
            // batches of 512, 512 and 176.
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var pending)) batch.Add(pending);
            Commit(batch);
        }
    }

    private void Commit(List<Pending> batch)
    {
        // One failing insert fails every submission of its batch. Catching here keeps the loop
        // alive for the next batch.
        try
        {
            InsertAll(batch);
            foreach (var pending in batch) pending.Done.TrySetResult();
        }
        catch (Exception error)
        {
            foreach (var pending in batch) pending.Done.TrySetException(error);
        }
    }

    private void InsertAll(List<Pending> batch)
    {
        // Leaving before Commit disposes the transaction, which rolls back the whole batch.
        using var transaction = connection.BeginTransaction();
        foreach (var pending in batch) Insert(pending.Submission, transaction);
        transaction.Commit();
    }

    private void Insert(Submission submission, SqliteTransaction transaction)
    {
        var command = CommandFor(submission.InsertSql);
        command.Transaction = transaction;
        // The cached command still holds the parameters of its previous submission.
        command.Parameters.Clear();
        submission.Bind(command.Parameters);
        command.ExecuteNonQuery();
    }

    private SqliteCommand CommandFor(string sql)
    {
        if (!commands.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            commands.Add(sql, command);
        }
        return command;
    }

    private sealed record Pending(Submission Submission)
    {
        /// <summary>
        /// Without this option, callers' continuations could run inside the writer loop and hold up
        /// the next batch.
        /// </summary>
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
