/*
 * Holds a challenge entry whose DateTime field must survive with its kind.
 */
namespace Garnish.Formats.Tests.Nrbf.Records;

[Serializable]
public class ChallengeEntryData
{
    public DateTime entryDate;
    public bool finished;
    public string? challengeID;
}
