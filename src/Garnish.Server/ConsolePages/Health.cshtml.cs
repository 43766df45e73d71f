using Garnish.Server.Health;

namespace Garnish.Server.ConsolePages;

/// <summary>Storage engine, the instances on the database with their job rounds, and queue depths.</summary>
internal sealed class HealthModel(HealthReport report) : ConsolePage
{
    public HealthReport Report => report;
    public List<InstanceRecord> Instances { get; private set; } = [];
    public List<(string What, long Depth)> Queues { get; private set; } = [];

    public int Running => Instances.Count(IsRunning);

    public bool IsRunning(InstanceRecord instance) => report.NowMs - instance.SeenMs <= (long)report.Fresh.TotalMilliseconds;

    public async Task OnGetAsync()
    {
        Instances = await report.InstancesAsync();
        Queues = await report.QueuesAsync();
    }
}
