using Garnish.Client.Backend;
using Garnish.Client.Economy;
using Garnish.Client.Progression;
using Garnish.Client.Scenes;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Support;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;
using Garnish.Server;

namespace Garnish.Client.Tests.Screens;

/// <summary>
/// The whole game headless, as the window runs it: the boot scene with every manager, the backend manager and
/// the built-in server on the game's own content, in a data folder of its own. A player past the main
/// tutorial with some money, in the language asked for.
/// </summary>
internal sealed class PlayedGame : IDisposable
{
    // The stage the tutorial manager saves once the main tutorial is done.
    public const int MainTutorialDone = 4;
    public const int StartingBalance = 1200;
    public const string DialogueCard = "DialogueCard";

    private readonly string _dataFolder;
    private readonly GarnishServerHost? _server;

    /// <summary>
    /// A player of <paramref name="server"/>, or of a built-in server of its own when none is given, in
    /// <paramref name="dataFolder"/> or a new folder; <paramref name="clock"/> is the game's time where the test sets it;
    /// <paramref name="debugMenu"/> offers the debug menu, as a run started with --debug does.
    /// </summary>
    public PlayedGame(string language, Uri? server = null, TimeProvider? clock = null, Action<DataStorage>? seed = null, string? dataFolder = null,
        bool debugMenu = false)
    {
        _dataFolder = dataFolder ?? Directory.CreateTempSubdirectory("garnish-played-").FullName;
        var storage = new DataStorage(_dataFolder);
        storage.SaveFile(MainTutorialDone, SaveNames.Tutorial);
        seed?.Invoke(storage);
        var wallet = Enum.GetValues<CurrencyType>().ToDictionary(type => type, _ => 0);
        wallet[CurrencyType.gold] = wallet[CurrencyType.diamond] = StartingBalance;
        wallet[CurrencyType.ticket] = 5;
        storage.SavePlayerCurrency(wallet);
        Game = new HeadlessGame(BuiltContent.Folder, _dataFolder);
        if (server is null)
            _server = EmbeddedServer.Start(Game.Runtime.Paths) ?? throw new InvalidOperationException("the built-in server did not start");
        using (Game.World.MakeCurrent())
        {
            Game.World.SetService(new BackendEndpoints(server ?? new Uri(_server!.BaseUrl + "/")));
            if (clock is not null)
                Game.World.SetService(clock);
            if (debugMenu)
                Game.World.SetService(new Client.UI.Debug.DebugMenuAccess(true));
        }
        Game.Boot(_ => SceneCatalog.Register(Game.World), BootLoaderScene.Name);
        using (Game.World.MakeCurrent())
            Game.World.FindObjectOfType<ProfileMono>()!.forcedLanguage = language;
    }

    public HeadlessGame Game { get; }
    public string DataFolder => _dataFolder;
    public World World => Game.World;

    /// <summary>Steps until an active object of that name is there.</summary>
    public void WaitFor(string name, int frameBudget = 900) =>
        Game.WaitUntil(() => Game.Find(name) is not null, frameBudget, name);

    public void Seconds(float seconds) => Game.Step((int)MathF.Ceiling(seconds * 60));

    /// <summary>Whether a tutorial dialogue card shows within a few seconds.</summary>
    public bool DialogueComes()
    {
        for (var frame = 0; frame < 240; frame++)
        {
            if (Game.Find(DialogueCard) is not null)
                return true;
            Game.Step();
        }
        return false;
    }

    /// <summary>The first list of a day brings the daily reward: opens and claims it.</summary>
    public void ClaimDailyReward()
    {
        WaitFor("TapButton", 1800);
        Game.Tap("TapButton");
        WaitFor("IntroTap");
        Seconds(1.5f);
        Game.Tap("IntroTap");
        Seconds(1.5f);
        Game.Tap("IntroTap");
        WaitFor("ClaimButton");
        Seconds(1);
        Game.Tap("ClaimButton");
        Seconds(1);
    }

    /// <summary>Taps the tutorial's dialogue cards away, one after another, until none comes.</summary>
    public void TapThroughDialogue()
    {
        while (DialogueComes())
        {
            Seconds(0.5f);
            Game.Tap(DialogueCard);
        }
    }

    public void Dispose()
    {
        Game.Dispose();
        _server?.StopAsync().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
