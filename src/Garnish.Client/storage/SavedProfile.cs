namespace Garnish.Client.Storage;

/// <summary>The player's profile, saved under "ProfileData".</summary>
[Serializable]
public class SavedProfile
{
    /// <summary>The chef title of a new player.</summary>
    public const string FirstTitle = "Commis Chef";

    public string name = "";
    public string title = "";
    /// <summary>Index of the chosen built-in avatar; -1 when the player's own photo is used.</summary>
    public int defaultProfilePic;
    public int profilePicWidth;
    public int profilePicHeight;
    /// <summary>Ids of level, invite and mail rewards already claimed.</summary>
    public List<string> claimedRewardIDs = new();
    /// <summary>Ratings received for judged entries, each within 0..5.</summary>
    public List<float> stars = new();
    public List<string> readMails = new();
    /// <summary>Challenges submitted and left, shown as finished until the list removes them.</summary>
    public List<string> completedChallenges = new();
    /// <summary>Day indices of the current weekly menu already completed.</summary>
    public List<int> completedWeekly = new();
    public int mealsMade;
    /// <summary>Results rated 5 stars.</summary>
    public int prizesEarned;
    /// <summary>The weekly menu that <see cref="completedWeekly"/> belongs to.</summary>
    public string weeklyID = "";

    /// <summary>An empty profile, for reading files.</summary>
    public SavedProfile()
    {
    }

    /// <summary>A new player's profile: the first title, the first level reward claimed and one 3-star rating.</summary>
    public SavedProfile(string playerName)
    {
        name = playerName;
        title = FirstTitle;
        claimedRewardIDs = ["1"];
        stars = [3f];
    }
}
