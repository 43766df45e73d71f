namespace Garnish.Client.Challenges.Details;

/// <summary>One submission requirement of a finished dish: its picture and whether the dish meets it.</summary>
public sealed class ChallengeReqItem
{
    public string imageRef = "";
    public bool isPassed;

    public ChallengeReqItem()
    {
    }

    public ChallengeReqItem(string imageRef, bool isPassed)
    {
        this.imageRef = imageRef;
        this.isPassed = isPassed;
    }
}
