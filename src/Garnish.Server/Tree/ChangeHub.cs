using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Garnish.Server.Tree;

/// <summary>Tells listeners of changes. Listeners of one path share a watch: after a change the value is
/// read once and sent to all of them, and only when it differs from what they last got. Changes that
/// arrive while a watch reads coalesce into one more read.</summary>
internal sealed class ChangeHub
{
    private readonly Func<string, Task<JsonNode?>> readValue;
    private readonly ILogger<ChangeHub> logger;
    private readonly ConcurrentDictionary<string, Watch> watches = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ConcurrentDictionary<ListenerStream, byte>> streamsByUser = new(StringComparer.Ordinal);

    public ChangeHub(Func<string, Task<JsonNode?>> readValue, ILogger<ChangeHub> logger)
    {
        this.readValue = readValue;
        this.logger = logger;
    }

    public static string ValueFrame(JsonNode? value)
        => "event: put\ndata: " + new JsonObject { ["path"] = "/", ["data"] = value?.DeepClone() }.ToJsonString() + "\n\n";

    public async Task<ListenerStream> SubscribeAsync(string path, string userId)
    {
        var stream = new ListenerStream(path, userId);
        streamsByUser.GetOrAdd(userId, _ => new()).TryAdd(stream, 0);
        watches.AddOrUpdate(path, _ => new Watch(this, path, stream), (_, watch) => watch.Add(stream));
        stream.Send(ValueFrame(await readValue(path)));
        return stream;
    }

    /// <summary>Listener streams open on this instance.</summary>
    public int StreamCount => streamsByUser.Values.Sum(streams => streams.Count);

    public void Unsubscribe(ListenerStream stream)
    {
        if (streamsByUser.TryGetValue(stream.UserId, out var streams))
        {
            streams.TryRemove(stream, out _);
            if (streams.IsEmpty)
                streamsByUser.TryRemove(KeyValuePair.Create(stream.UserId, streams));
        }
        if (watches.TryGetValue(stream.Path, out var watch) && watch.Remove(stream))
            watches.TryRemove(KeyValuePair.Create(stream.Path, watch));
    }

    public void Publish(IEnumerable<string> changedPaths)
    {
        var changed = changedPaths as IReadOnlyCollection<string> ?? [.. changedPaths];
        foreach (var (path, watch) in watches)
        {
            if (changed.Any(c => TreePath.Overlaps(c, path)))
                watch.Touch();
        }
    }

    /// <summary>Sends a frame to every open stream of the given users; answers how many streams got it.</summary>
    public int SendToUsers(IEnumerable<string> userIds, string frame)
    {
        var sent = 0;
        foreach (var userId in userIds)
        {
            if (!streamsByUser.TryGetValue(userId, out var streams))
                continue;
            foreach (var stream in streams.Keys)
            {
                stream.Send(frame);
                sent++;
            }
        }
        return sent;
    }

    private sealed class Watch
    {
        private readonly ChangeHub hub;
        private readonly string path;
        private readonly Lock gate = new();
        private ListenerStream[] streams;
        private string? lastFrame;
        private int running;
        private int dirty;

        public Watch(ChangeHub hub, string path, ListenerStream first)
        {
            this.hub = hub;
            this.path = path;
            streams = [first];
        }

        public Watch Add(ListenerStream stream)
        {
            lock (gate)
                streams = [.. streams, stream];
            return this;
        }

        /// <summary>Removes a stream; true when none is left.</summary>
        public bool Remove(ListenerStream stream)
        {
            lock (gate)
            {
                streams = [.. streams.Where(s => s != stream)];
                return streams.Length == 0;
            }
        }

        public void Touch()
        {
            Volatile.Write(ref dirty, 1);
            if (Interlocked.CompareExchange(ref running, 1, 0) == 0)
                _ = Task.Run(RefreshAsync);
        }

        private async Task RefreshAsync()
        {
            while (true)
            {
                while (Interlocked.Exchange(ref dirty, 0) == 1)
                {
                    try
                    {
                        var frame = ValueFrame(await hub.readValue(path));
                        if (frame == lastFrame)
                            continue;
                        lastFrame = frame;
                        foreach (var stream in Volatile.Read(ref streams))
                            stream.Send(frame);
                    }
                    catch (Exception fault)
                    {
                        hub.logger.LogWarning(fault, "Listener refresh of {Path} failed", path);
                    }
                }
                Volatile.Write(ref running, 0);
                // A touch between the last read and clearing the flag must not be lost.
                if (Volatile.Read(ref dirty) == 0 || Interlocked.CompareExchange(ref running, 1, 0) != 0)
                    return;
            }
        }
    }
}
