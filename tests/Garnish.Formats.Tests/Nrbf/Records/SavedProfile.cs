/*
 * Holds a player profile whose lists may be null, empty or filled; SaveRecords repeats the field
 * names as strings, so both must change together.
 */
namespace Garnish.Formats.Tests.Nrbf.Records;

[Serializable]
public class SavedProfile
{
    public string? name;
    public string? title;
    public int defaultProfilePic;
    public int profilePicWidth;
    public int profilePicHeight;
    public List<string>? claimedRewardIDs;
    public List<float>? stars;
    public List<string>? readMails;
    public List<string>? completedChallenges;
    public List<int>? completedWeekly;
    public int mealsMade;
    public int prizesEarned;
    public string? weeklyID;
}
