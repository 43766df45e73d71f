namespace Garnish.Server.Functions;

/// <summary>One judge's votes in one run, waiting for their batch. <see cref="Counted"/> completes once
/// the batch commits.</summary>
internal sealed class VotingWrite(string runId, string judge, IReadOnlyList<(string EntryPath, bool Like)> votes)
{
    private readonly TaskCompletionSource<List<string>> done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string RunId { get; } = runId;
    public string Judge { get; } = judge;
    public IReadOnlyList<(string EntryPath, bool Like)> Votes { get; } = votes;

    /// <summary>The entry paths whose votes counted, in path order.</summary>
    public Task<List<string>> Counted => done.Task;

    public void Answer(List<string> counted) => done.TrySetResult(counted);

    public void Fail(Exception fault) => done.TrySetException(fault);
}
