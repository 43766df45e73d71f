using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.EndToEnd.Tests.Harness;

namespace Garnish.EndToEnd.Tests.Shell;

/// <summary>
/// A player past the main tutorial, with a wallet, playing the real game in its window against the built-in
/// server, through <see cref="ScriptedRuns"/>. Its sound goes to a null sink of its own, so it is never heard
/// in another test's recording.
/// </summary>
internal sealed class ReturningPlayer : IDisposable
{
    // The stage the tutorial manager saves once the main tutorial is done.
    private const int MainTutorialDone = 4;
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(180);

    /// <summary>The first list of a day brings the daily reward popup: these steps open and claim it.</summary>
    public const string ClaimDailyReward = ScriptPieces.DailyRewardPopup + """

        waitfor SettingsButton 300
        wait 60
        """;

    private readonly ScriptedRuns _runs;

    public ReturningPlayer(string folder, string shotsFolder)
    {
        _runs = new ScriptedRuns(folder, shotsFolder, RunLimit);
        Data = Path.Combine(folder, "data");
        var storage = new DataStorage(Data);
        storage.SaveFile(MainTutorialDone, SaveNames.Tutorial);
        storage.SavePlayerCurrency(Enum.GetValues<CurrencyType>().ToDictionary(type => type, _ => 500));
        Sink = Environments.NoSoundServerReason is null ? SoundSink.Create() : null;
    }

    public string Data { get; }

    /// <summary>Where the game's sound goes; null where PulseAudio is not running.</summary>
    public SoundSink? Sink { get; }

    public string LogText => File.ReadAllText(Path.Combine(Data, "Garnish.log"));

    /// <summary>One run of the game on the built-in server; <paramref name="environment"/> adds variables (a session bus, say).</summary>
    public (ChildResult Result, Dictionary<string, string> Shots) Play(string name, string script,
        IReadOnlyDictionary<string, string>? environment = null, params string[] flags)
    {
        var variables = new Dictionary<string, string>(environment ?? new Dictionary<string, string>());
        if (Sink is not null) variables.TryAdd("PULSE_SINK", Sink.Name);
        return _runs.Play(Data, name, backend: null, script, variables, flags);
    }

    public void Dispose() => Sink?.Dispose();
}
