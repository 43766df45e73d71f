using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Challenges.Details;

/// <summary>
/// Fills a challenge's name, description and requirement rows from the loaded challenge; the details popup and
/// the submission screen build on it.
/// </summary>
public abstract class ShowChallengeDetails : Component
{
    public Text? challengeName;
    public Text? challengeDesc;

    /// <summary>Builds one requirement row under the given parent.</summary>
    public Func<Transform, RequirementRow>? reqDisplayTemplate;
    public Transform? reqContainer;
    public List<RequirementRow> reqDisplays = new();
    public bool showShortDesc;
    public ChallengeMono? challengeMono;
    public ChallengeData? cd;
    public List<SubmissionRequirement> submitReqs = new();

    protected override void Start()
    {
        challengeMono = ChallengeMono.IsBeingDestroyed() ? null : ChallengeMono.Manager;
        cd = challengeMono?.LoadedChallenge;
        if (challengeMono is null || challengeName is null || challengeDesc is null)
            return;
        challengeName.Value = challengeMono.GetChallengeName();
        challengeDesc.Value = challengeMono.GetChallengeDescription(showShortDesc);
    }

    /// <summary>One row per submission requirement of the loaded challenge, reusing rows built before.</summary>
    public void ShowRequirements()
    {
        submitReqs = cd?.ChallengeDetails.submissionReq ?? new List<SubmissionRequirement>();
        for (var i = 0; i < submitReqs.Count; i++)
        {
            var row = i < reqDisplays.Count ? reqDisplays[i] : NewRow();
            if (row is null)
                return;
            row.GameObject.SetActive(true);
            row.Set(submitReqs[i].imageRef, submitReqs[i].totalCount);
        }
    }

    /// <summary>Removes every requirement row.</summary>
    public void ClearDisplay()
    {
        foreach (var row in reqDisplays)
            GameObject.Destroy(row.GameObject);
        reqDisplays.Clear();
    }

    private RequirementRow? NewRow()
    {
        if (reqDisplayTemplate is null || reqContainer is null)
            return null;
        var row = reqDisplayTemplate(reqContainer);
        reqDisplays.Add(row);
        return row;
    }
}
