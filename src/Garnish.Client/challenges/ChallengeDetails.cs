namespace Garnish.Client.Challenges;

/// <summary>What must be plated (the plates and their pins) and what the submitted dish must show.</summary>
public class ChallengeDetails
{
    public List<SubmissionRequirement> submissionReq = new();
    public List<PlateRequirements> noOfPlates = new();
}
