namespace Garnish.Client.Challenges;

/// <summary>A mystery box hides its dish until entered and is not timed; a pressure test is plated against a clock.</summary>
public enum ChallengeType
{
    MysteryBox = 0,
    PressureTest = 1,
}
