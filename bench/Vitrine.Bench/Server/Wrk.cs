/*
 * Runs the wrk load generator as a child process and turns its printed summary into figures.
 * RunAsync does its blocking work on a pool thread, reads the whole output, then takes totals and
 * failures from it with two regexes to build a Result.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Vitrine.Bench.Server;

/// <summary>Load from Debian's wrk, in its own process.</summary>
internal static partial class Wrk
{
    public sealed record Result(long Requests, long Failures, double Seconds)
    {
        public long Successes => Requests - Failures;

        /// <summary>
        /// Failed responses don't count towards the rate: 1,000 requests with 40 failures over 2 s
        /// give 480.
        /// </summary>
        public double PerSecond => Successes / Seconds;
    }

    /// <summary>Runs wrk against the URL with that many connections for that long, on that many threads, sending the given headers.</summary>
    public static Task<Result> RunAsync(Uri url, int connections, TimeSpan duration, int threads = 4, params string[] headers) => Task.Run(() =>
    {
        var start = new ProcessStartInfo("wrk",
            ["-t", threads.ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture),
             "-d", $"{duration.TotalSeconds.ToString(CultureInfo.InvariantCulture)}s", url.AbsoluteUri])
        { RedirectStandardOutput = true };
        foreach (var header in headers) { start.ArgumentList.Add("-H"); start.ArgumentList.Add(header); }
        using var process = Process.Start(start)!;
        // Read to the end before waiting: a child blocked on a full pipe would never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var totals = Totals().Match(output);
        if (!totals.Success) throw new InvalidOperationException("wrk: " + output);
        // A missing line counts as zero failures, whereas missing totals throw.
        var failures = NonSuccess().Match(output) is { Success: true } m ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        // Seconds come from wrk's own measure, not the requested duration; "1.50m" becomes 90.
        return new Result(long.Parse(totals.Groups[1].Value, CultureInfo.InvariantCulture), failures,
            double.Parse(totals.Groups[2].Value, CultureInfo.InvariantCulture) * (totals.Groups[3].Value == "m" ? 60 : 1));
    });

    [GeneratedRegex(@"(\d+) requests in ([\d.]+)(m|s)")]
    private static partial Regex Totals();

    [GeneratedRegex(@"Non-2xx or 3xx responses: (\d+)")]
    private static partial Regex NonSuccess();
}
