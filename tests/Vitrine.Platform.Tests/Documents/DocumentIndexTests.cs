/*
 * Checks the document index against text files written into the stage's data folder and read by a
 * fake page reader. Updates start inside the stage's task loop, and Settle lets them finish before
 * results are checked. The fake records each file it reads and can be held on one of them, which
 * lets a test look at the index halfway through an update.
 */
using System.Collections.Concurrent;
using Vitrine.Platform.Documents;
using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Tests.Documents;

/// <summary>The document index as a service: off the UI thread, in flight until seen done, reading only what changed.</summary>
public sealed class DocumentIndexTests : IDisposable
{
    private readonly TestStage test = new();
    private readonly PageFiles pdf = new();
    private readonly DocumentIndex index;

    public DocumentIndexTests() => index = new DocumentIndex(test.Stage.Data, pdf, test.Stage.Tasks, test.Stage.Log);

    /// <summary>Reads a file's text as its pages, one per line; the file named by <see cref="HoldAt"/> waits for <see cref="Go"/>.</summary>
    private sealed class PageFiles : IPdfText, IDisposable
    {
        /// <summary>
        /// A concurrent queue, since reads may come from a thread other than the test's. A file is
        /// recorded before any hold, so its place shows when its read began.
        /// </summary>
        public readonly ConcurrentQueue<string> Read = new();
        /// <summary>
        /// Both start at zero: Reached tells the test that the held file is being read, and Go lets
        /// that read continue.
        /// </summary>
        public readonly SemaphoreSlim Reached = new(0), Go = new(0);
        public string? HoldAt;

        public void Dispose()
        {
            Reached.Dispose();
            Go.Dispose();
        }

        public async Task<IReadOnlyList<string>?> PageTexts(string path, int maxPages)
        {
            Read.Enqueue(Path.GetFileName(path));
            if (Path.GetFileName(path) == HoldAt)
            {
                Reached.Release();
                await Go.WaitAsync();
            }
            // A text starting with '!' plays the unreadable document: the reader answers null
            // instead of pages.
            var text = File.ReadAllText(path);
            return text.StartsWith('!') ? null : text.Split('\n').Take(maxPages).ToList();
        }
    }

    private void Write(string name, string text) => File.WriteAllText(test.Stage.Data.PathOf(name), text);

    /// <summary>
    /// The loop is entered only for the call itself: the scope closes when the task is handed back,
    /// not when the update ends. Callers settle the stage to see it done.
    /// </summary>
    private Task Update(params string[] names)
    {
        using var _ = test.Stage.Tasks.Enter();
        return index.Update(names);
    }

    [Fact]
    public void An_update_counts_as_work_in_flight_says_how_far_it_is_and_is_seen_ending_on_the_ui_thread()
    {
        Write("a.pdf", "chaudière murale\nvase d'expansion");
        Write("b.pdf", "pompe à chaleur");
        pdf.HoldAt = "b.pdf";
        int updated = 0;
        index.Updated += () => updated++;

        var update = Update("a.pdf", "b.pdf", "../hors.pdf");
        // Once this wait is over, a.pdf has been read and b.pdf is held. The time limit turns an
        // update that never gets there into a failure instead of a hang.
        Assert.True(pdf.Reached.Wait(TimeSpan.FromSeconds(10)));

        // One file done out of two: the path leading out of the data folder is not counted in the
        // total.
        Assert.Equal((1, 2), index.Progress);
        Assert.True(index.IsIndexing);
        Assert.False(test.Stage.IsIdle);
        // A finished file can be found while the next is still being read. The query ignores case,
        // the page number counts from 1, and the two control characters enclose the matched word.
        Assert.Equal([new TextHit("a.pdf", 2, "vase d'\u0002expansion\u0003")], index.Find("EXPANSION", 10));
        pdf.Go.Release();
        test.Settle();

        Assert.True(update.IsCompleted);
        Assert.Equal(1, updated);
        Assert.False(index.IsIndexing);
        // Words need not be adjacent or whole: "chal" finds "chaleur", and the "à" between the two
        // words does not matter.
        Assert.Equal(["b.pdf"], index.Find("pompe chal", 10).Select(hit => hit.Name));
    }

    [Fact]
    public void Only_changed_bytes_are_read_again_and_files_no_longer_given_leave_the_index()
    {
        Write("a.pdf", "chaudière");
        Write("b.pdf", "radiateur");
        Write("c.pdf", "!pas un document");
        Update("a.pdf", "b.pdf", "c.pdf");
        test.Settle();
        Assert.Contains("Document illisible, non indexé : « c.pdf »", test.Stage.Log.Lines);

        File.SetLastWriteTimeUtc(test.Stage.Data.PathOf("a.pdf"), DateTime.UtcNow.AddHours(1)); // same bytes, new time
        Write("b.pdf", "plancher chauffant");
        Update("a.pdf", "b.pdf", "c.pdf");
        test.Settle();
        Update("a.pdf", "c.pdf");
        test.Settle();

        // The first update reads all three files and the second only b.pdf: a.pdf has a new time
        // but the same bytes, and the unreadable c.pdf is not tried again. The third reads
        // nothing.
        Assert.Equal(["a.pdf", "b.pdf", "c.pdf", "b.pdf"], pdf.Read);
        Assert.Single(index.Find("chaudiere", 10));
        Assert.Empty(index.Find("plancher", 10));
    }

    [Fact]
    public void A_query_is_read_as_words_never_as_the_index_syntax()
    {
        Write("a.pdf", "Chaudière « Éco » NEAR tarif-2024 \"guillemets\"");
        Update("a.pdf");
        test.Settle();

        // With one page indexed, no query can give more than one hit, so what matters here is that
        // none of these makes Find throw.
        foreach (var query in (string[])["NEAR", "éco\"", "tarif-2024", "chaud*", "\"guillemets", "(", "a OR"])
            Assert.True(index.Find(query, 10).Count <= 1, query);
        Assert.Single(index.Find("tarif-2024", 10));
        // Brackets alone hold no word, which gives an empty result rather than an error.
        Assert.Empty(index.Find("((", 10));
    }

    public void Dispose()
    {
        // Frees a read still held when a test failed before releasing it, so that the index is not
        // disposed with a reader stuck. The semaphores go last, as a read may still use them until
        // then.
        pdf.Go.Release(10);
        index.Dispose();
        test.Dispose();
        pdf.Dispose();
    }
}
