/*
 * Sets up the shared surroundings of the challenge tests on top of WalletWorld, which supplies the
 * registry, storage, analytics and player. Tests reach these through the forwarding properties,
 * move time through Clock and Frame, and must dispose the world, which disposes the wallet beneath
 * it.
 */
using Garnish.Client.Challenges;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.Client.Tests.Boot;
using Garnish.Client.Tests.Economy;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Challenges;

/// <summary>A booted registry with the wallet, a hand-moved clock, the per-frame dispatcher and a started challenge manager.</summary>
internal sealed class ChallengeWorld : IDisposable
{
    private readonly WalletWorld _wallet = new();

    public ChallengeWorld()
    {
        // Registered before the managers are started, so that they find the hand-moved clock from
        // their first use of the time.
        World.SetService<TimeProvider>(Clock);
        Player = _wallet.NewPlayer();
        _wallet.Boot.AddStarted<Client.Core.UpdateMono>();
        Challenges = _wallet.Boot.AddStarted<ChallengeMono>();
    }

    public ManualClock Clock { get; } = new();
    public World World => _wallet.Boot.World;
    public Player Player { get; }
    public ChallengeMono Challenges { get; }
    public DataStorage Storage => _wallet.Storage;
    public CurrencyAnalyticsDouble Analytics => _wallet.Analytics;

    public Core.BootWorld Boot => _wallet.Boot;

    public void Frame() => _wallet.Boot.Frame();

    /// <summary>
    /// Makes a challenge with a small, predictable setup. The minutes are the time limit that
    /// pressure tests count against, so the default gives them 20 minutes.
    /// </summary>
    public static ChallengeData Challenge(string id, ChallengeType type, int gold = 40, float minutes = 20) => new()
    {
        m_challengeId = id,
        m_challengeType = type,
        m_challengeName = id + "_name",
        cost = new Currency(CurrencyType.gold, gold),
        participationSchedule = new ScheduleGroup { schedule = new Schedule { timerDuration = minutes }, reward = [new Currency(CurrencyType.gold, 80)] },
    };

    public void Dispose() => _wallet.Dispose();
}
