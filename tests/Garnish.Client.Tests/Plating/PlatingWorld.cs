using System.Text.Json;
using System.Text.Json.Nodes;
using Garnish.Client.Analytics;
using Garnish.Client.Challenges;
using Garnish.Client.Plating;
using Garnish.Client.Tests.Analytics;
using Garnish.Client.Tests.Backend;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Plating;

/// <summary>
/// A booted registry with the analytics dispatcher, the shared plating state, and the challenge and plating
/// catalog managers holding the records a test gives them (no bundles).
/// </summary>
internal sealed class PlatingWorld : IDisposable
{
    private readonly AnalyticsWorld _analytics = new();
    private readonly WorldScope _scope;

    public PlatingWorld(params string[] catalogRecords)
    {
        _scope = _analytics.World.MakeCurrent();
        State = new Client.Plating.Plating();
        _analytics.Boot.Registry.RegisterManager(State);
        Challenges = _analytics.Boot.AddStarted<ChallengeMono>();
        Catalog = _analytics.Boot.AddStarted<FoodPlatingMono>();
        Catalog.m_copiedDatabase = catalogRecords.Select(Record).ToList();
    }

    /// <summary>What the game logged on the test's thread while the world lived.</summary>
    public ThreadLog Log { get; } = new();

    public Client.Plating.Plating State { get; }
    public ChallengeMono Challenges { get; }
    public FoodPlatingMono Catalog { get; }
    public World World => _analytics.World;

    public void Frame() => _analytics.Boot.Frame();

    /// <summary>A catalog record read from its import form, as the content builder writes it.</summary>
    public static FoodPlatingData Record(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return new FoodPlatingData(doc.RootElement);
    }

    /// <summary>Loads a challenge of one plate with the given pins, selected as the one being plated.</summary>
    public void LoadChallenge(string plateSize, params PinRequirements[] pins)
    {
        Challenges.loadedChallenge = new ChallengeData
        {
            m_challengeId = "pt_test_dish",
            m_challengeType = ChallengeType.PressureTest,
            challengeDetails = new ChallengeDetails
            {
                noOfPlates = [new PlateRequirements { plateRequestOrder = 0, plateTemplate = "PlateTemplate_2", sizeFilter = plateSize, noOfPinsPerPlate = pins.ToList() }],
            },
        };
    }

    /// <summary>The progression events the game-analytics service received, as (status, step).</summary>
    public List<(string Status, string Step)> Progressions() =>
        _analytics.Calls(AnalyticsServiceLog.GameAnalytics, "progression")
            .Select(line => ((string)line["status"]!, (string)line["progression02"]!)).ToList();

    public void Dispose()
    {
        _scope.Dispose();
        _analytics.Dispose();
        Log.Dispose();
    }
}
