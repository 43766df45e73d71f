using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;
using Garnish.Server.Settings;
using Npgsql;

namespace Garnish.Server.Relay;

/// <summary>Tells the other instances sharing one PostgreSQL database of what changed here, and this
/// one of what changed there, through LISTEN/NOTIFY. Notices carry only what changed (tree paths,
/// servings, message ids); receivers read the values themselves. One dedicated connection listens and
/// reconnects when it drops; after a gap every listener and voting board here is refreshed, as changes
/// may have been missed. Notices go out after their writes committed, many in one statement, from a
/// second dedicated connection, so they never wait for (or hold) a pooled connection that requests need.
/// Each instance ignores its own notices, which it has already applied. With SQLite there is one
/// instance and the relay does nothing.</summary>
internal sealed class ChangeRelay : BackgroundService
{
    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(30);

    // Bounds one NOTIFY statement; what is left waits for the next.
    private const int MaxItemsPerSend = 20_000;

    private readonly ILogger<ChangeRelay> logger;
    private readonly string listenConnectionString;
    private readonly string notifyConnectionString;
    private readonly string origin = Guid.NewGuid().ToString("N");
    private readonly Channel<RelayItem> outbox = Channel.CreateUnbounded<RelayItem>(new UnboundedChannelOptions { SingleReader = true });
    private readonly TaskCompletionSource listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ChangeRelay(ServerSettings settings, ILogger<ChangeRelay> logger)
    {
        this.logger = logger;
        Active = settings.PostgresConnectionString.Length > 0;
        ChannelName = NameOfChannel(settings.PostgresSchema);
        listenConnectionString = Active ? DedicatedConnection(settings.PostgresConnectionString, "garnish-relay") : "";
        // A notice is never durable (a listener that misses one re-reads on reconnect), so its commit need not
        // wait for the log to reach the disk; waiting made every notice a disk flush beside the writers' own.
        notifyConnectionString = Active
            ? new NpgsqlConnectionStringBuilder(DedicatedConnection(settings.PostgresConnectionString, "garnish-relay-notify")) { Options = "-c synchronous_commit=off" }.ConnectionString
            : "";
        if (!Active)
            listening.SetResult();
    }

    /// <summary>True when other instances may share the database (PostgreSQL).</summary>
    public bool Active { get; }

    /// <summary>The notification channel: one per schema, so separate installations on one database never mix.</summary>
    public string ChannelName { get; }

    /// <summary>Completes once the relay's first attempt to listen ended (at once when it is not active);
    /// a failed attempt is logged and retried.</summary>
    public Task Listening => listening.Task;

    /// <summary>Paths another instance changed; the root ("") after a gap in listening.</summary>
    public event Action<IReadOnlyList<string>>? PathsArrived;

    /// <summary>Another instance served entries of a run to a judge.</summary>
    public event Action<string, string>? ServedArrived;

    /// <summary>Another instance stored a push-topic message under this id.</summary>
    public event Action<string>? MessageArrived;

    /// <summary>Notices waiting to go out to the other instances.</summary>
    public int Waiting => Volatile.Read(ref waiting);

    // The outbox has one reader, which keeps no count.
    private int waiting;

    /// <summary>Queues <paramref name="item"/> for the other instances; call it once its write committed.</summary>
    public void Send(RelayItem item)
    {
        if (Active && outbox.Writer.TryWrite(item))
            Interlocked.Increment(ref waiting);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (!Active)
            return;
        var sending = Task.Run(SendLoopAsync, CancellationToken.None);
        try
        {
            await ListenLoopAsync(stoppingToken);
        }
        finally
        {
            // What this instance committed before stopping still goes out.
            outbox.Writer.TryComplete();
            await sending;
        }
    }

    private async Task ListenLoopAsync(CancellationToken stoppingToken)
    {
        var retry = FirstRetry;
        var missed = false;
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await using var connection = new NpgsqlConnection(listenConnectionString);
                connection.Notification += (_, notice) => Receive(notice.Payload);
                await connection.OpenAsync(stoppingToken);
                await using (var listen = new NpgsqlCommand($"LISTEN \"{ChannelName}\"", connection))
                    await listen.ExecuteNonQueryAsync(stoppingToken);
                if (missed)
                {
                    logger.LogInformation("Change relay listening again on {Channel}; refreshing every listener", ChannelName);
                    PathsArrived?.Invoke([""]);
                }
                listening.TrySetResult();
                retry = FirstRetry;
                missed = false;
                while (true)
                    await connection.WaitAsync(stoppingToken);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception fault)
            {
                // Whatever broke the connection, listening starts over on a new one.
                logger.LogWarning(fault, "Change relay connection on {Channel} lost; reconnecting in {Seconds} s", ChannelName, retry.TotalSeconds);
                missed = true;
                listening.TrySetResult();
            }
            try
            {
                await Task.Delay(retry, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            retry = TimeSpan.FromTicks(Math.Min(LastRetry.Ticks, retry.Ticks * 2));
        }
    }

    private void Receive(string payload)
    {
        // Most notices on a busy instance are its own: they are recognised before being parsed.
        if (RelayPayloads.IsFrom(payload, origin))
            return;
        if (RelayPayloads.Parse(payload) is not { } notice)
        {
            logger.LogWarning("Change relay on {Channel} ignored a notification it cannot read: {Payload}", ChannelName, payload.Length > 200 ? payload[..200] : payload);
            return;
        }
        if (notice.Origin == origin)
            return;
        try
        {
            if (notice.Paths.Count > 0)
                PathsArrived?.Invoke(notice.Paths);
            foreach (var (runId, judge) in notice.Served)
                ServedArrived?.Invoke(runId, judge);
            foreach (var message in notice.Messages)
                MessageArrived?.Invoke(message);
        }
        catch (Exception fault)
        {
            logger.LogError(fault, "Applying a change relayed on {Channel} failed", ChannelName);
        }
    }

    private async Task SendLoopAsync()
    {
        var items = new List<RelayItem>();
        NpgsqlConnection? connection = null;
        NpgsqlCommand? notify = null;
        try
        {
            while (await outbox.Reader.WaitToReadAsync())
            {
                items.Clear();
                while (items.Count < MaxItemsPerSend && outbox.Reader.TryRead(out var item))
                    items.Add(item);
                Interlocked.Add(ref waiting, -items.Count);
                var payloads = RelayPayloads.Build(origin, items).ToArray();
                try
                {
                    if (notify is null)
                    {
                        connection = new NpgsqlConnection(notifyConnectionString);
                        await connection.OpenAsync();
                        notify = new NpgsqlCommand("SELECT pg_notify(@channel, payload) FROM unnest(@payloads) AS payload", connection);
                        notify.Parameters.AddWithValue("channel", ChannelName);
                        notify.Parameters.AddWithValue("payloads", payloads);
                        await notify.PrepareAsync();
                    }
                    notify.Parameters["payloads"].Value = payloads;
                    await notify.ExecuteNonQueryAsync();
                }
                catch (Exception fault)
                {
                    logger.LogError(fault, "Change relay could not tell other instances of {Count} changes", items.Count);
                    // The next notices open a new connection.
                    notify = null;
                    if (connection is not null)
                        await connection.DisposeAsync();
                    connection = null;
                }
            }
        }
        finally
        {
            if (connection is not null)
                await connection.DisposeAsync();
        }
    }

    private static string DedicatedConnection(string connectionString, string applicationName)
        => new NpgsqlConnectionStringBuilder(connectionString) { KeepAlive = 10, Pooling = false, ApplicationName = applicationName }.ConnectionString;

    private static string NameOfChannel(string schema)
    {
        var name = "garnish_changes_" + schema;
        // PostgreSQL names are at most 63 bytes; a long schema name is represented by its hash instead.
        return name.Length <= 63 ? name : "garnish_changes_" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(schema)))[..40];
    }
}
