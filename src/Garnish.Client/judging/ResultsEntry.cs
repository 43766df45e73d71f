/*
 * Reads the id, name and rewards from the challenge once, at construction, so reassigning them
 * there later does not show here; challengeData keeps the challenge itself.
 */
using Garnish.Client.Challenges;

namespace Garnish.Client.Judging;

/// <summary>The judged result the results screen shows.</summary>
public sealed class ResultsEntry(ChallengeData challenge, float rating, string plateUrl)
{
    public string plateUrl = plateUrl;
    public string challengeId = challenge.ID;
    public string challengeName = challenge.ChallengeName;
    public List<ResultsReward> resultsRewards = challenge.ResultsRewards;
    public float rating = rating;
    public ChallengeData challengeData = challenge;
}
