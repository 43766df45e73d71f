/*
 * Holds a save record whose field initialisers fill it with fixed data, so each new instance
 * carries the same values and timings are comparable between runs.
 */
namespace Garnish.Formats.Bench;

/// <summary>A profile-sized save record: the profile's own fields plus as many again of the usual kinds.</summary>
public class BenchProfile
{
    public string name = "Chef Zoë";
    public string title = "Sous Chef";
    public int defaultProfilePic = -1;
    public int profilePicWidth = 512;
    public int profilePicHeight = 384;
    public List<string> claimedRewardIDs = Enumerable.Range(1, 30).Select(i => i.ToString()).ToList();
    /// <summary>
    /// Cycles through 0.25, 1.25, 2.25, 3.25 and 4.25, eight times over.
    /// </summary>
    public List<float> stars = Enumerable.Range(0, 40).Select(i => i % 5 + 0.25f).ToList();
    /// <summary>
    /// Left empty, so the record includes a list without elements beside the filled ones.
    /// </summary>
    public List<string> readMails = [];
    public List<string> completedChallenges = Enumerable.Range(0, 12).Select(i => $"challenge_{i:D3}").ToList();
    public List<int> completedWeekly = [0, 1, 2, 4];
    public int mealsMade = 57;
    public int prizesEarned = 9;
    public string weeklyID = "weekly_2024_18";
    public DateTime lastPlayed = new(2024, 5, 1, 12, 30, 0, DateTimeKind.Local);
    /// <summary>
    /// UTC, while lastPlayed is local, so both kinds of DateTime are in the record.
    /// </summary>
    public DateTime created = new(2023, 11, 2, 8, 0, 0, DateTimeKind.Utc);
    public bool tutorialDone = true;
    public bool notificationsOn = true;
    public float musicVolume = 0.8f;
    public float sfxVolume = 0.6f;
    public double lifetimeRating = 4.125;
    public long totalPlaySeconds = 987_654;
    public int gold = 1250;
    public int diamonds = 40;
    public int tickets = 3;
    public int experience = 8800;
    public int level = 14;
    public string avatarId = "avatar_07";
    public string language = "en";
    /// <summary>
    /// Runs from food_00 with 0 to food_24 with 72.
    /// </summary>
    public Dictionary<string, int> pantry = Enumerable.Range(0, 25).ToDictionary(i => $"food_{i:D2}", i => i * 3);
    /// <summary>
    /// Six entries, challenge_000 to challenge_005, with ratings rising from 3 to about 4.5.
    /// </summary>
    public List<BenchEntry> recentEntries = Enumerable.Range(0, 6).Select(i => new BenchEntry { challengeID = $"challenge_{i:D3}", rating = 3 + i * 0.3f }).ToList();
    /// <summary>
    /// Null until the bench program points it at the last of recentEntries.
    /// </summary>
    public BenchEntry? lastEntry;
}
