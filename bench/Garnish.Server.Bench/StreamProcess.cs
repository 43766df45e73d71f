/*
 * Runs a second copy of the bench to hold the listener streams and turns the lines it prints into
 * counts and timestamps. Start writes the stream list to a temporary file and launches the child;
 * a background loop then reads the child's output to its end, settling each stream and noting when
 * it was told. The waiting methods and getters look at that shared state from other threads, so it
 * is kept in interlocked, volatile or concurrent form. DisposeAsync closes the child's input,
 * which is its signal to finish.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Garnish.Server.Bench;

/// <summary>Listener streams opened by a child process of the bench (<see cref="StreamClients"/>), and
/// what it tells of them: which opened, which were refused and why, when each got the awaited frame.</summary>
internal sealed class StreamProcess : IAsyncDisposable
{
    private readonly Process child;
    private readonly string listFile;
    private readonly int count;
    /// <summary>
    /// Continuations run elsewhere, so code awaiting the settling cannot hold up the read loop.
    /// </summary>
    private readonly TaskCompletionSource allSettled = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ConcurrentDictionary<string, int> refusals = new();
    /// <summary>
    /// One slot per stream, in the order of the list given to Start; 0 means not told yet.
    /// </summary>
    private readonly long[] told;
    private readonly Task reading;
    private int settled;
    private int refused;

    private StreamProcess(Process child, string listFile, int count)
    {
        this.child = child;
        this.listFile = listFile;
        this.count = count;
        told = new long[count];
        // Started last, because the loop uses the child, the count and the told array at once.
        reading = Task.Run(ReadAsync);
    }

    public static StreamProcess Start(string baseUrl, IReadOnlyList<(string Path, string Token)> streams, string marker)
    {
        var listFile = Path.GetTempFileName();
        File.WriteAllLines(listFile, streams.Select(s => s.Path + "\t" + s.Token));
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { typeof(StreamClients).Assembly.Location, "--stream-clients", listFile, baseUrl, marker })
            start.ArgumentList.Add(arg);
        return new StreamProcess(Process.Start(start)!, listFile, streams.Count);
    }

    public int Refused => Volatile.Read(ref refused);

    public string Refusals() => refusals.IsEmpty ? "none" : string.Join(", ", refusals.Select(r => $"{r.Value} x {r.Key}"));

    /// <summary>Completes once every stream opened or was refused.</summary>
    public Task AllSettledAsync(TimeSpan timeout) => allSettled.Task.WaitAsync(timeout);

    /// <summary>When stream <paramref name="index"/> got the awaited frame (a Stopwatch timestamp), or 0.</summary>
    public long ToldAt(int index) => Interlocked.Read(ref told[index]);

    /// <summary>Waits until each of <paramref name="indexes"/> was told, at most <paramref name="timeout"/>.</summary>
    public async Task WaitToldAsync(IReadOnlyList<int> indexes, TimeSpan timeout)
    {
        // The deadline is in Stopwatch ticks: 2 seconds at a frequency of 10,000,000 is 20,000,000
        // ticks from now.
        var until = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        // Running out of time ends the wait without an exception; a caller finds the late streams
        // by their ToldAt of 0.
        while (indexes.Any(i => ToldAt(i) == 0) && Stopwatch.GetTimestamp() < until)
            await Task.Delay(20);
    }

    private async Task ReadAsync()
    {
        while (await child.StandardOutput.ReadLineAsync() is { } line)
        {
            // At most three parts, so a reason that contains spaces stays whole in the last one.
            var parts = line.Split(' ', 3);
            // Lines without a valid stream index are skipped, which also keeps the array access
            // below in bounds.
            if (parts.Length < 2 || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var index) || index < 0 || index >= count)
                continue;
            switch (parts[0])
            {
                case "open":
                    Settle();
                    break;
                case "refused":
                    refusals.AddOrUpdate(parts.Length > 2 ? parts[2] : "?", 1, (_, n) => n + 1);
                    Interlocked.Increment(ref refused);
                    Settle();
                    break;
                case "told" when parts.Length > 2:
                    // Stored only while the slot is still 0, so the first marked frame counts and
                    // later ones change nothing.
                    Interlocked.CompareExchange(ref told[index], long.Parse(parts[2], CultureInfo.InvariantCulture), 0);
                    break;
            }
        }
        // The end of the output releases the waiters too, even if the child stopped before each
        // stream had settled.
        allSettled.TrySetResult();
    }

    private void Settle()
    {
        if (Interlocked.Increment(ref settled) == count)
            allSettled.TrySetResult();
    }

    public async ValueTask DisposeAsync()
    {
        child.StandardInput.Close();
        using var exit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            await child.WaitForExitAsync(exit.Token);
        }
        catch (OperationCanceledException)
        {
            child.Kill();
        }
        // The loop must reach the end of the output before the process object it reads from is
        // disposed.
        await reading;
        child.Dispose();
        File.Delete(listFile);
    }
}
