namespace Garnish.Client.Challenges;

/// <summary>A condition the finished dish must meet: <see cref="totalCount"/> plated items whose group <see cref="key"/> lists <see cref="value"/>.</summary>
public class SubmissionRequirement
{
    public string key = "";
    public string value = "";
    public int totalCount = 1;

    /// <summary>Picture name of the requirement's icon.</summary>
    public string imageRef = "";
}
