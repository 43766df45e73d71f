using System.Collections.Concurrent;

namespace Garnish.Server.Functions;

/// <summary>What picking entries for a run needs, held in memory so a pick reads nothing: the run's
/// schedule, its entries with their authors and "seen" counts, and per judge the entries served to them.
/// Entries are kept in buckets by their "seen" count, so a pick looks at the least seen ones only, never
/// at the whole run. It only orders the picks: whether a vote counts is decided by the served rows in the
/// database. Votes counted here are added as they commit; entries added, changed or removed, and the counts
/// of votes counted on another instance sharing the database, are set one entry at a time as they are
/// told (<see cref="VotingBoards"/>). A judge's served set is read again after another instance served
/// that judge.</summary>
internal sealed class VotingBoard
{
    // Below this many entries a bucket is looked at whole; above it, random places are drawn.
    private const int ScannedBucket = 64;
    private const int DrawsPerPick = 8;

    private readonly Lock gate = new();
    private readonly Dictionary<string, Candidate> byPath = new(StringComparer.Ordinal);
    private readonly SortedDictionary<long, List<Candidate>> bySeen = [];
    private readonly ConcurrentDictionary<string, Lazy<Task<HashSet<string>>>> servedByJudge = new(StringComparer.Ordinal);

    public VotingBoard(ScheduleRecord run, IEnumerable<(string EntryPath, string Author, double Seen)> entries)
    {
        Run = run;
        foreach (var (path, author, seen) in entries)
            Set(path, author, (long)seen);
    }

    public ScheduleRecord Run { get; }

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
        var picked = new List<Candidate>(count);
        lock (served)
        {
            lock (gate)
            {
                bool Eligible(Candidate c) => c.Author != judge && !served.Contains(c.Path) && !picked.Contains(c);
                foreach (var bucket in bySeen.Values)
                {
                    PickFrom(bucket, count - picked.Count, Eligible, picked);
                    if (picked.Count == count)
                        break;
                }
                if (picked.Count < count)
                {
                    // Everything not yet served is taken: the rest comes from what was, least seen first.
                    var again = served.Select(path => byPath.GetValueOrDefault(path)).OfType<Candidate>().Where(c => c.Author != judge)
                        .Select(c => (Candidate: c, c.Seen, Tie: Random.Shared.Next())).ToList();
                    again.Sort((a, b) => a.Seen != b.Seen ? a.Seen.CompareTo(b.Seen) : a.Tie.CompareTo(b.Tie));
                    picked.AddRange(again.Take(count - picked.Count).Select(a => a.Candidate));
                }
            }
        }
        return [.. picked.Select(c => c.Path)];
    }

    // Takes up to `wanted` eligible entries of one bucket, each eligible one as likely as any other.
    private static void PickFrom(List<Candidate> bucket, int wanted, Func<Candidate, bool> eligible, List<Candidate> picked)
    {
        if (bucket.Count > ScannedBucket)
        {
            // Most of a large bucket is eligible: random draws find them without looking at the rest.
            var found = 0;
            for (var draw = 0; draw < DrawsPerPick * wanted && found < wanted; draw++)
            {
                var candidate = bucket[Random.Shared.Next(bucket.Count)];
                if (eligible(candidate))
                {
                    picked.Add(candidate);
                    found++;
                }
            }
            if (found == wanted)
                return;
            // Too few draws hit: the bucket is looked at whole for the rest.
            wanted -= found;
        }
        var open = bucket.Where(eligible).ToList();
        for (var i = 0; i < wanted && i < open.Count; i++)
        {
            var chosen = Random.Shared.Next(i, open.Count);
            (open[i], open[chosen]) = (open[chosen], open[i]);
            picked.Add(open[i]);
        }
    }

    /// <summary>Adds one to "seen" of each entry, after the vote that counted them committed.</summary>
    public void CountSeen(IEnumerable<string> entryPaths)
    {
        lock (gate)
        {
            foreach (var path in entryPaths)
            {
                if (byPath.TryGetValue(path, out var candidate))
                    Move(candidate, candidate.Seen + 1);
            }
        }
    }

    /// <summary>Sets an entry as the database now holds it: its author and "seen" count, or absent
    /// (<paramref name="author"/> null).</summary>
    public void Set(string path, string? author, long seen)
    {
        lock (gate)
        {
            byPath.TryGetValue(path, out var candidate);
            if (candidate is not null && candidate.Author != author)
            {
                Move(candidate, null);
                byPath.Remove(path);
                candidate = null;
            }
            if (author is null)
                return;
            if (candidate is null)
                byPath[path] = candidate = new Candidate(path, author);
            Move(candidate, seen);
        }
    }

    /// <summary>Moves a candidate to the bucket of <paramref name="seen"/>, or out of every bucket (null).</summary>
    private void Move(Candidate candidate, long? seen)
    {
        if (candidate.Index >= 0)
        {
            if (seen == candidate.Seen)
                return;
            // The last of the bucket takes the leaving one's place.
            var bucket = bySeen[candidate.Seen];
            var last = bucket[^1];
            bucket[candidate.Index] = last;
            last.Index = candidate.Index;
            bucket.RemoveAt(bucket.Count - 1);
            if (bucket.Count == 0)
                bySeen.Remove(candidate.Seen);
            candidate.Index = -1;
        }
        if (seen is not { } count)
            return;
        if (!bySeen.TryGetValue(count, out var target))
            bySeen[count] = target = [];
        candidate.Seen = count;
        candidate.Index = target.Count;
        target.Add(candidate);
    }

    private sealed class Candidate(string path, string author)
    {
        public readonly string Path = path;
        public readonly string Author = author;
        public long Seen;
        public int Index = -1;
    }
}
