using Garnish.Client.Challenges;
using Garnish.Client.Economy;

namespace Garnish.Client.Judging;

/// <summary>One row of the voting list (a run open for voting) or of the results list (one judged entry).</summary>
public sealed class JudgingData
{
    public string id = "";
    public string entryId = "";

    /// <summary>The run's schedule id; for a results row the entry id, so that the results blocker names the entry.</summary>
    public string scheduleId = "";

    public ChallengeType challengeType;
    public string name = "";
    public string shortDesc = "";
    public string longDesc = "";
    public string coverImage = "";
    public Schedule schedule = new();
    public List<Currency> rewards = new();
    public string submittedEntryUrl = "";
    public float stars;
    public List<string> challengeBotSubmitted = new();

    public JudgingData()
    {
    }

    public JudgingData(ChallengeData challenge, string scheduleId, string plateUrl, float stars)
    {
        id = challenge.ID;
        name = challenge.ChallengeName;
        shortDesc = challenge.ChallengeShortDesc;
        longDesc = challenge.ChallengeLongDesc;
        challengeType = challenge.ChallengeType;
        coverImage = challenge.CoverImage;
        schedule = challenge.JudgingSchedule;
        rewards = challenge.JudgingReward;
        challengeBotSubmitted = challenge.ChallengeBotSubmits;
        this.scheduleId = scheduleId;
        submittedEntryUrl = plateUrl;
        this.stars = stars;
    }
}
