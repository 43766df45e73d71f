using Garnish.Server.Functions;
using Garnish.Server.Runs;

namespace Garnish.Server.ConsolePages;

/// <summary>Every run: those in the schedule with their state and counts, the weekly menus with their days, the closed ones.</summary>
internal sealed class RunsModel(RunOverview runs) : ConsolePage
{
    public List<RunSummary> Scheduled { get; private set; } = [];
    public List<RunSummary> Closed { get; private set; } = [];

    public async Task OnGetAsync(long? closedBefore)
    {
        Scheduled = await runs.ScheduledAsync();
        Closed = await runs.ClosedAsync(closedBefore);
    }

    public IEnumerable<ScheduleRecord> DaysOf(string weeklyId)
        => Scheduled.Select(r => r.Run).Where(r => r.WeeklyId == weeklyId).OrderBy(r => r.Start);
}
