using System.Collections.Concurrent;
using System.Diagnostics;

namespace Garnish.Server.Functions;

/// <summary>What picking entries for a run needs, held in memory so a pick reads nothing: the run's
/// schedule, its entries with their authors and "seen" counts, and per judge the entries served to them.
/// It only orders the picks: whether a vote counts is decided by the served rows in the database. Votes
/// counted here are added as they commit; those counted on another instance sharing the database show
/// once the board is reloaded, after <see cref="VotingBoards.MaxAge"/>. A judge's served set is read
/// again after another instance served that judge.</summary>
internal sealed class VotingBoard
{
    private readonly Candidate[] candidates;
    private readonly Dictionary<string, Candidate> byPath;
    private readonly ConcurrentDictionary<string, Lazy<Task<HashSet<string>>>> servedByJudge;
    private readonly long loadedAt = Stopwatch.GetTimestamp();

    /// <param name="predecessor">The board this one replaces when only its counts aged: its judges'
    /// served sets stay valid and are shared rather than read again.</param>
    public VotingBoard(ScheduleRecord run, IEnumerable<(string EntryPath, string Author, double Seen)> entries, VotingBoard? predecessor)
    {
        Run = run;
        servedByJudge = predecessor?.servedByJudge ?? new(StringComparer.Ordinal);
        candidates = [.. entries.Select(e => new Candidate(e.EntryPath, e.Author, (long)e.Seen))];
        byPath = candidates.ToDictionary(c => c.Path, StringComparer.Ordinal);
    }

    public ScheduleRecord Run { get; }

    public TimeSpan Age => Stopwatch.GetElapsedTime(loadedAt);

    /// <summary>The entry paths served to <paramref name="judge"/> in this run, read once through
    /// <paramref name="load"/>. Callers lock the set while they use it.</summary>
    public Task<HashSet<string>> ServedToAsync(string judge, Func<Task<HashSet<string>>> load)
    {
        var served = servedByJudge.GetOrAdd(judge, _ => new Lazy<Task<HashSet<string>>>(load));
        if (served.Value.IsFaulted)
            servedByJudge.TryRemove(KeyValuePair.Create(judge, served));
        return served.Value;
    }

    /// <summary>Drops what this board remembers as served to <paramref name="judge"/>; the next pick reads it again.</summary>
    public void ForgetServed(string judge) => servedByJudge.TryRemove(judge, out _);

    /// <summary>Up to <paramref name="count"/> entry paths, never the judge's own: those not in
    /// <paramref name="served"/> first, then least seen, random among equals.</summary>
    public List<string> Pick(string judge, HashSet<string> served, int count)
    {
        var ranked = new List<(bool Served, long Seen, int Tie, string Path)>(candidates.Length);
        lock (served)
        {
            foreach (var candidate in candidates)
            {
                if (candidate.Author != judge)
                    ranked.Add((served.Contains(candidate.Path), Interlocked.Read(ref candidate.Seen), Random.Shared.Next(), candidate.Path));
            }
        }
        ranked.Sort((a, b) => a.Served != b.Served ? (a.Served ? 1 : -1) : a.Seen != b.Seen ? a.Seen.CompareTo(b.Seen) : a.Tie.CompareTo(b.Tie));
        return [.. ranked.Take(count).Select(r => r.Path)];
    }

    /// <summary>Adds one to "seen" of each entry, after the vote that counted them committed.</summary>
    public void CountSeen(IEnumerable<string> entryPaths)
    {
        foreach (var path in entryPaths)
        {
            if (byPath.TryGetValue(path, out var candidate))
                Interlocked.Increment(ref candidate.Seen);
        }
    }

    private sealed class Candidate(string path, string author, long seen)
    {
        public readonly string Path = path;
        public readonly string Author = author;
        public long Seen = seen;
    }
}
