using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Garnish.Server.Tree;

/// <summary>Tells listeners of changes. Listeners of one path share a watch: after a change the value is
/// read once and sent to all of them, and only when it differs from what they last got. Changes that
/// arrive while a watch reads coalesce into one more read. Watches are kept in a tree of their paths'
/// segments, so a change finds the watches at, above and below its path without looking at the others.</summary>
internal sealed class ChangeHub
{
    private readonly Func<string, Task<JsonNode?>> readValue;
    private readonly ILogger<ChangeHub> logger;
    private readonly Lock gate = new();
    private readonly Dictionary<string, Watch> watches = new(StringComparer.Ordinal);
    private readonly WatchNode root = new();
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
        lock (gate)
        {
            if (watches.TryGetValue(path, out var watch))
            {
                watch.Add(stream);
            }
            else
            {
                watches[path] = watch = new Watch(this, path, stream);
                var node = root;
                foreach (var segment in TreePath.Split(path))
                {
                    node.Children ??= new(StringComparer.Ordinal);
                    if (!node.Children.TryGetValue(segment, out var child))
                        node.Children[segment] = child = new WatchNode();
                    node = child;
                }
                node.Watch = watch;
            }
        }
        stream.Send(ValueFrame(await readValue(path)));
        return stream;
    }

    public void Unsubscribe(ListenerStream stream)
    {
        if (streamsByUser.TryGetValue(stream.UserId, out var streams))
        {
            streams.TryRemove(stream, out _);
            if (streams.IsEmpty)
                streamsByUser.TryRemove(KeyValuePair.Create(stream.UserId, streams));
        }
        lock (gate)
        {
            if (!watches.TryGetValue(stream.Path, out var watch) || !watch.Remove(stream))
                return;
            watches.Remove(stream.Path);
            // The path's node lets go of the watch, and nodes left with nothing below them go.
            var trail = new List<(WatchNode Node, string Segment)>();
            var node = root;
            foreach (var segment in TreePath.Split(stream.Path))
            {
                trail.Add((node, segment));
                node = node.Children![segment];
            }
            node.Watch = null;
            for (var i = trail.Count - 1; i >= 0 && node.Watch is null && node.Children is not { Count: > 0 }; i--)
            {
                trail[i].Node.Children!.Remove(trail[i].Segment);
                node = trail[i].Node;
            }
        }
    }

    public void Publish(IEnumerable<string> changedPaths)
    {
        var touched = new HashSet<Watch>();
        lock (gate)
        {
            foreach (var changed in changedPaths)
            {
                // The watches above the change and at it, then every one below it.
                WatchNode? node = root;
                if (root.Watch is { } atRoot)
                    touched.Add(atRoot);
                foreach (var segment in TreePath.Split(changed))
                {
                    node = node.Children?.GetValueOrDefault(segment);
                    if (node is null)
                        break;
                    if (node.Watch is { } above)
                        touched.Add(above);
                }
                node?.CollectBelow(touched);
            }
        }
        foreach (var watch in touched)
            watch.Touch();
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

    private sealed class WatchNode
    {
        public Dictionary<string, WatchNode>? Children;
        public Watch? Watch;

        public void CollectBelow(HashSet<Watch> into)
        {
            if (Children is null)
                return;
            foreach (var child in Children.Values)
            {
                if (child.Watch is { } watch)
                    into.Add(watch);
                child.CollectBelow(into);
            }
        }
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
