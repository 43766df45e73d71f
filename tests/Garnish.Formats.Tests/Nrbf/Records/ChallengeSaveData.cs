/*
 * Holds a challenge's clock; most crafted class records use its name.
 */
namespace Garnish.Formats.Tests.Nrbf.Records;

[Serializable]
public class ChallengeSaveData
{
    public float minsElapsed;
    public float secsElapsed;
    public string? challengeID;
    public bool isFinished;
}
