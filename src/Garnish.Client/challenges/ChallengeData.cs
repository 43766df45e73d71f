using Garnish.Client.Core;
using Garnish.Client.Economy;

namespace Garnish.Client.Challenges;

/// <summary>
/// One cooking challenge: the dish layout, entry cost, rewards, and the texts and pictures that present it.
/// The catalog form uses the field names as keys, enumerations as numbers and nested records as objects.
/// </summary>
public class ChallengeData : AbstractData
{
    public string m_challengeId = "";
    public ChallengeType m_challengeType;

    /// <summary>Name of the plating object (the dish layout) in the plating-objects bundle.</summary>
    public string m_platingObjectId = "";

    /// <summary>Title term, looked up as "Challenge/" + term.</summary>
    public string m_challengeName = "";

    public string m_challengeShortDesc = "";
    public string m_challengeLongDesc = "";
    public string m_coverImage = "";
    public List<string> m_revealImages = new();
    public string m_revealName = "";
    public Currency cost = new();
    public ChallengeDetails challengeDetails = new();
    public ScheduleGroup participationSchedule = new();
    public ScheduleGroup judgingSchedule = new();
    public List<ResultsReward> resultsRewards = new();

    /// <summary>Built-in entries offered to judges beside player entries.</summary>
    public List<string> challengeBotSubmits = new();

    public override string ID => m_challengeId;
    public ChallengeType ChallengeType => m_challengeType;
    public string PlatingObjectID => m_platingObjectId;
    public ChallengeDetails ChallengeDetails => challengeDetails;
    public string ChallengeName => m_challengeName;
    public string ChallengeShortDesc => m_challengeShortDesc;
    public string ChallengeLongDesc => m_challengeLongDesc;
    public string CoverImage => m_coverImage;
    public string RevealName => m_revealName;
    public List<string> RevealImages => m_revealImages;
    public Currency Cost => cost;
    public List<ResultsReward> ResultsRewards => resultsRewards;
    public List<string> ChallengeBotSubmits => challengeBotSubmits;
    public Schedule ChallengeSchedule => participationSchedule.schedule;
    public List<Currency> ParticipationReward => participationSchedule.reward;
    public Schedule JudgingSchedule => judgingSchedule.schedule;
    public List<Currency> JudgingReward => judgingSchedule.reward;
}
