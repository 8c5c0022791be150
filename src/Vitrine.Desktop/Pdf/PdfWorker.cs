using System.Collections.Concurrent;

namespace Vitrine.Desktop.Pdf;

/// <summary>
/// The one thread that owns every PDFium call (the library dies on concurrent use). Work is queued and
/// runs in order; each result comes back as a task that completes on the worker, so the UI thread
/// only ever looks at finished tasks and never calls PDFium.
/// </summary>
public sealed class PdfWorker : IDisposable
{
    private static readonly Lazy<PdfWorker> shared = new(() => new PdfWorker());
    private readonly BlockingCollection<Job> queue = new();
    private readonly PixelBuffers buffers = new();
    private readonly Thread thread;

    private PdfWorker()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "PDFium" };
        thread.Start();
    }

    /// <summary>The process's worker; a second one would call PDFium from a second thread.</summary>
    public static PdfWorker Shared => shared.Value;

    /// <summary>Opens a file from disk; fails with <see cref="PdfOpenException"/> when PDFium refuses it.</summary>
    public Task<PdfDocumentHandle> OpenFile(string path) => Post(engine => engine.OpenFile(path));

    /// <summary>Renders one tile; a request cancelled before its turn is skipped.</summary>
    public Task<RgbaBitmap> Render(PdfDocumentHandle document, PageTile tile, CancellationToken cancel = default) =>
        Post(engine => engine.Render(document, tile), cancel);

    /// <summary>The text of one page (from 0): one job a page, so that the viewer's work never waits behind a whole document.</summary>
    public Task<string> PageText(PdfDocumentHandle document, int page) => Post(engine => engine.PageText(document, page));

    /// <summary>Hands back a rendered bitmap whose pixels have been copied (into a texture), for the next render to reuse.</summary>
    public void Recycle(RgbaBitmap bitmap) => buffers.Return(bitmap.Pixels);

    /// <summary>No result, so an object one: tasks of reference types run the framework's precompiled code.</summary>
    public Task Close(PdfDocumentHandle document) => Post<object?>(engine =>
    {
        engine.Close(document);
        return null;
    });

    /// <summary>Runs what is queued, closes the documents still open and releases PDFium. For the end of the program.</summary>
    public void Dispose()
    {
        queue.CompleteAdding();
        if (Thread.CurrentThread != thread) thread.Join();
    }

    private Task<T> Post<T>(Func<PdfEngine, T> work, CancellationToken cancel = default)
    {
        var job = new Job<T>(work, cancel);
        try { queue.Add(job, CancellationToken.None); } // a job cancelled while it waits is skipped at its turn
        catch (InvalidOperationException) { job.Fail(new ObjectDisposedException(nameof(PdfWorker))); }
        return job.Result;
    }

    private void Run()
    {
        PdfEngine engine;
        try { engine = new PdfEngine(buffers); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Without the native library every request fails instead of taking the process down.
            foreach (var job in queue.GetConsumingEnumerable()) job.Fail(e);
            return;
        }
        using (engine)
        {
            foreach (var job in queue.GetConsumingEnumerable()) job.Run(engine);
        }
    }

    private abstract class Job
    {
        public abstract void Run(PdfEngine engine);
        public abstract void Fail(Exception error);
    }

    private sealed class Job<T>(Func<PdfEngine, T> work, CancellationToken cancel) : Job
    {
        private readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<T> Result => done.Task;

        public override void Run(PdfEngine engine)
        {
            if (cancel.IsCancellationRequested) { done.SetCanceled(cancel); return; }
            try { done.SetResult(work(engine)); }
            catch (Exception e) { done.SetException(e); }
        }

        public override void Fail(Exception error) => done.SetException(error);
    }
}
