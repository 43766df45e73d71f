using System.Collections;
using System.Globalization;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.UI;

namespace Garnish.Client.Progression.Profile;

/// <summary>
/// The player's level and how far into it they are, kept current while shown: it stands beside items
/// locked by level, so the player can see how far they are from them.
/// </summary>
public sealed class LevelChip : Component
{
    public Text? levelTxt;
    public Image? expFill;

    private Player? m_subscribed;

    protected override void OnEnable() => StartRoutine(SubscribeWhenReady());

    private IEnumerator SubscribeWhenReady()
    {
        yield return Wait.Until(() => ManagerCollections.Instance is { PreInitIsDone: true });
        if (Player.Manager is not { } player)
            yield break;
        player.OnUpdateCurrency -= OnUpdateCurrency;
        player.OnUpdateCurrency += OnUpdateCurrency;
        m_subscribed = player;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (Player.IsBeingDestroyed() || m_subscribed is null)
            return;
        m_subscribed.OnUpdateCurrency -= OnUpdateCurrency;
        m_subscribed = null;
    }

    private void OnUpdateCurrency(Currency currency)
    {
        if (currency.type == CurrencyType.exp)
            Refresh();
    }

    /// <summary>Shows the level as it stands; at the top level the fill stays full.</summary>
    public void Refresh()
    {
        if (ProfileMono.IsBeingDestroyed() || ProfileMono.Manager is not { } profile)
            return;
        var level = profile.GetCurrLevel();
        levelTxt?.SetParameter("VAL", level.ToString(CultureInfo.InvariantCulture));
        var band = profile.GetLevelUpReq(level);
        if (expFill is not null)
            expFill.FillAmount = level >= profile.GetMaxLevel() || band <= 0 ? 1 : Math.Clamp(profile.GetCurrentExpProg() / (float)band, 0, 1);
    }
}
