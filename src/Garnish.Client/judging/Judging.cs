using System.Collections;
using System.Text.Json.Nodes;
using Garnish.Client.Analytics;
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Economy.Shop;
using Garnish.Client.Storage;
using Garnish.Client.UI;
using Garnish.Client.UI.Rating;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Judging;

/// <summary>
/// The judging tab's lists (runs open for voting, the player's judged entries), which run the player opened,
/// the rotation through the voting list, and the rewards of a collected result.
/// </summary>
public sealed class Judging : Singleton<Judging>
{
    public const string TutorialChallengeId = "tutorial_challenge";
    public const string ResultsTutorialSave = "Tutorial_Results2";
    public const string ResultsRewardSource = "JudgingResults";
    public const string VotesProperty = "votes";
    public const string SessionVotesCounter = "votesSubmittedSession";

    public List<JudgingData> judgingList = new();
    public List<JudgingData> resultsList = new();
    public List<JudgingData> judgingEntries = new();
    public List<JudgingData> resultsEntries = new();
    public int curJudgingIndex;
    public JudgingData? selectedData;
    public ResultsEntry? resultEntry;
    public Action<JudgingEntry>? OnRevealOwner;
    public Action? OnShowNextBatch;

    // Set while a claim waits for the server, so that a second tap cannot grant twice.
    private bool m_claiming;

    public int CurJudgingIndex
    {
        get => curJudgingIndex;
        set => curJudgingIndex = value <= 0 || value >= judgingList.Count ? 0 : value;
    }

    private static List<ChallengeData> LoadedChallenges =>
        ChallengeMono.IsBeingDestroyed() ? new() : ChallengeMono.Manager?.LoadedChallenges ?? new();

    private static FirebaseMono? Backend => FirebaseMono.IsBeingDestroyed() ? null : FirebaseMono.Manager;

    public void RetrieveJudgingList(Action<List<JudgingData>> callback)
    {
        var challenges = LoadedChallenges;
        judgingList.Clear();
        if (Backend is not { } backend)
        {
            Log.Error(string.Format("PopulateResultsList: {0}", "no backend"));
            return;
        }
        backend.GetChallengesForJudging((error, schedules) =>
        {
            if (!string.IsNullOrEmpty(error) || schedules is null)
            {
                Log.Error(string.Format("PopulateResultsList: {0}", error));
                return;
            }
            judgingList.Clear();
            foreach (var schedule in schedules)
            {
                if (challenges.Find(c => c.ID == schedule.challengeId) is not { } challenge)
                    continue;
                challenge.JudgingSchedule.daysDuration = (schedule.endDT - schedule.startVoteDT).TotalDays;
                judgingList.Add(new JudgingData(challenge, schedule.id, "", 0));
            }
            callback(judgingList);
        }, true);
    }

    /// <summary>Fills the results list across frames; always calls back, with an empty list on a failure.</summary>
    public void RetrieveResultsList(Action<List<JudgingData>> callback)
    {
        if (ManagerCollections.Instance is { } registry)
            registry.StartRoutine(PopulateResultsList(callback));
        else
            callback(resultsList);
    }

    private IEnumerator PopulateResultsList(Action<List<JudgingData>> callback)
    {
        resultsList.Clear();
        var challenges = LoadedChallenges;
        var storage = DataStorage.Manager;
        if (ShowsTheResultsLesson(storage))
        {
            if (challenges.Find(c => c.ID == TutorialChallengeId) is { } tutorial)
                resultsList.Add(new JudgingData(tutorial, tutorial.ID, "", 5) { entryId = tutorial.ID });
            callback(resultsList);
            yield break;
        }
        List<SubmitChallengeInfo>? closed = null;
        var processing = Backend is not null;
        Backend?.GetClosedEntries((error, entries) =>
        {
            if (!string.IsNullOrEmpty(error))
                Log.Error(string.Format("PopulateResultsList: {0}", error));
            closed = string.IsNullOrEmpty(error) ? entries : null;
            processing = false;
        }, true);
        yield return Wait.Until(() => !processing);
        resultsList.Clear();
        foreach (var entry in closed ?? new())
            if (ResultRow(entry, challenges, storage) is { } row && !resultsList.Exists(r => r.id == row.id))
                resultsList.Add(row);
        callback(resultsList);
    }

    /// <summary>
    /// The results list holds the results lesson's own result alone, until the lesson has ended or that result has
    /// been collected: the lesson's prizes are given once, even when the lesson itself never heard of it.
    /// </summary>
    public static bool ShowsTheResultsLesson(DataStorage? storage) =>
        storage?.DoesFileExist(ResultsTutorialSave, ".dat") != true
        && storage?.DoesFileExist(DataStorage.resultsPrefix + TutorialChallengeId + TutorialChallengeId, ".dat") != true;

    /// <summary>The results row of a closed entry, or null when it is not to be listed.</summary>
    public static JudgingData? ResultRow(SubmitChallengeInfo entry, List<ChallengeData> challenges, DataStorage? storage)
    {
        if (challenges.Find(c => c.ID == entry.challengeId) is not { } challenge)
        {
            Log.Info($"PopulateResultsList: skipped entry {entry.id} of challenge '{entry.challengeId}', which the catalog no longer has");
            return null;
        }
        // Collected on this device, or on any other: the server marks the closed entry once it was claimed.
        if (entry.claimed || storage?.DoesFileExist(DataStorage.resultsPrefix + entry.challengeId + entry.id, ".dat") == true)
            return null;
        return new JudgingData(challenge, entry.id, entry.url, RatingRule.Rate(entry.seen, entry.like)) { entryId = entry.id };
    }

    public void SelectedJudgingChallenge(JudgingData jd)
    {
        selectedData = jd;
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.ExitMainScene(ScenesList.JudgingEntry, true);
    }

    public void SelectedResultsChallenge(JudgingData jd)
    {
        selectedData = jd;
        if (LoadedChallenges.Find(c => c.ID == jd.id) is not { } challenge)
            return;
        resultEntry = new ResultsEntry(challenge, jd.stars, jd.submittedEntryUrl);
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.SwitchTabScene(ScenesList.JudgingResults);
        UiDisabler.EnableUi(UiDisabler.BottomBarGroup, false);
    }

    public void EntrySelected(JudgingEntry je)
    {
        if (!AnalyticsMono.IsBeingDestroyed() && AnalyticsConditions.Manager is { } conditions)
        {
            conditions.IncrementPropertyValues(VotesProperty, 1);
            conditions.IncrementSessionValues(SessionVotesCounter, 1);
        }
        OnRevealOwner?.Invoke(je);
    }

    public void ShowNextBatch() => OnShowNextBatch?.Invoke();

    public void ChallengeVotingDone()
    {
        if (selectedData is not null)
            DataStorage.Manager?.SaveFile(1, DataStorage.judgingPrefix + selectedData.id);
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.EnterMainScene(ScenesList.JudgingScene, ActiveNavTab.Judging);
        RatingMono.ReportPositiveEvent();
    }

    /// <summary>
    /// Collects the shown result: the server records the claim first (once per player, whatever the device),
    /// then the rewards are granted. A refused claim grants nothing and leaves the result gone from the list.
    /// The tutorial's result has no entry on the server and is collected on the device alone.
    /// </summary>
    public void ResultsClaimed()
    {
        if (selectedData is not { } row || resultEntry is not { } result || m_claiming)
            return;
        if (row.entryId == TutorialChallengeId || Backend is not { } backend)
        {
            Grant(row, result);
            return;
        }
        m_claiming = true;
        backend.ClaimResult(row.entryId, error =>
        {
            m_claiming = false;
            if (error.Length == 0)
            {
                Grant(row, result);
                return;
            }
            Log.Warning($"Claim {row.entryId} refused: {error}");
            // Claimed already (another device of this player): the result is gone here too.
            if (!error.Contains("unreachable", StringComparison.OrdinalIgnoreCase))
                DataStorage.Manager?.SaveFile(1, ResultsBlocker(row));
            ReturnToList();
        });
    }

    private void Grant(JudgingData row, ResultsEntry result)
    {
        RecordRating(result);
        foreach (var reward in result.resultsRewards)
            if (reward.rating <= result.rating)
                GrantReward(reward.reward);
        DataStorage.Manager?.SaveFile(1, ResultsBlocker(row));
        Backend?.listClosedEntries?.RemoveAll(e => e.id == row.entryId);
        Log.Info(string.Format("Claim {0}", row.entryId));
        ReturnToList();
        RatingMono.ReportPositiveEvent();
    }

    // The profile's rating record and the running averages take a result once, as its rewards are: viewing it
    // again after leaving without collecting adds nothing.
    private static void RecordRating(ResultsEntry result)
    {
        if (DataStorage.Manager is not { } storage)
            return;
        var rating = Math.Clamp(result.rating, 0, 5);
        if (storage.GetSavedProfile() is { } profile)
        {
            profile.stars.Add(rating);
            if (rating >= 5)
                profile.prizesEarned++;
            storage.SaveProfile(profile);
        }
        if (!storage.DoesFileExist(AverageStars.SaveName, ".dat"))
            storage.SaveFile(new AverageStars(), AverageStars.SaveName);
        var averages = storage.LoadFile<AverageStars>(AverageStars.SaveName, false) ?? new AverageStars();
        var conditions = AnalyticsMono.IsBeingDestroyed() ? null : ManagerCollections.Instance?.Get<AnalyticsConditions>();
        averages.averageStars.Add(rating);
        conditions?.UpdatePropertyValues("averageStars", averages.GetAvgStars());
        if (result.challengeData.ChallengeType == ChallengeType.PressureTest)
        {
            averages.averagePressureStars.Add(rating);
            conditions?.UpdatePropertyValues("averagePressureStars", averages.GetAvgPressStars());
        }
        else
        {
            averages.averageMysteryStars.Add(rating);
            conditions?.UpdatePropertyValues("averageMysteryStars", averages.GetAvgMystStars());
        }
        storage.SaveFile(averages, AverageStars.SaveName);
    }

    private static void ReturnToList()
    {
        UiDisabler.EnableUi(UiDisabler.BottomBarGroup, true);
        if (!SceneMono.IsBeingDestroyed())
            SceneMono.Manager?.SwitchTabScene(ScenesList.JudgingScene);
    }

    public static string ResultsBlocker(JudgingData row) => DataStorage.resultsPrefix + row.id + row.scheduleId;

    private static void GrantReward(Currency reward)
    {
        if (reward.type == CurrencyType.item)
        {
            if (FoodShopMono.IsBeingDestroyed() || FoodShopMono.Manager?.RetrieveShopItem(reward.stringValue ?? "") is not { } record)
            {
                Log.Warning("Item Reward: [" + reward.stringValue + "] does not exist!");
                return;
            }
            if (!FoodInventoryMono.IsBeingDestroyed())
                FoodInventoryMono.Manager?.AddPurchasedItems(new FoodShopData(record) { quantity = reward.value });
            return;
        }
        if (!Player.IsBeingDestroyed())
            Player.Manager?.UpdatePlayerCurrency(reward.type, reward.value, ResultsRewardSource, TransactionType.reward);
    }

    public int GetResultCount() => resultsList.Count;
}
