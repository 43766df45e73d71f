namespace Garnish.Server.Functions;

/// <summary>Entries of one board waiting to be read again. Paths told while a read runs wait for the next
/// one, so a burst of changes costs a few reads of many entries rather than a read each.</summary>
internal sealed class EntryRefreshes(Func<IReadOnlyList<string>, Task> read, Action<Exception> failed)
{
    private readonly Lock gate = new();
    private readonly HashSet<string> pending = new(StringComparer.Ordinal);
    private bool active;
    private Task running = Task.CompletedTask;

    public void Add(string entryPath)
    {
        lock (gate)
        {
            pending.Add(entryPath);
            if (active)
                return;
            active = true;
            running = Task.Run(RunAsync);
        }
    }

    /// <summary>Completes once every entry added before the call was read again (or its read failed).</summary>
    public Task SettledAsync()
    {
        lock (gate)
            return running;
    }

    private async Task RunAsync()
    {
        while (true)
        {
            string[] batch;
            lock (gate)
            {
                if (pending.Count == 0)
                {
                    active = false;
                    return;
                }
                batch = [.. pending];
                pending.Clear();
            }
            try
            {
                await read(batch);
            }
            catch (Exception fault)
            {
                failed(fault);
            }
        }
    }
}
