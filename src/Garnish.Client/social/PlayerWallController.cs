/*
 * Fills a chef's wall in stages. Start takes the author left in SocialFeed, shows the name and
 * picture known from their plate, and asks the backend for the public summary. Fill puts the
 * summary's values over those, or dashes when there is none, and passes the best plates to
 * BuildPlates, which waits for their pictures before making the tiles. OpenPopup and CloseScene
 * serve the finished wall.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Social;

/// <summary>
/// A chef's wall: the name, picture and title they chose, the figures of the plates the server judged (rated
/// plates, average rating, 5-star plates) and their best plates, all from the server's public summary.
/// </summary>
public sealed class PlayerWallController : Component
{
    /// <summary>Makes one wall plate under the given parent.</summary>
    public Func<Transform, WallItemController>? wallItemTemplate;

    public Transform? itemArea;
    public ProfileFeedPopupController? popupController;
    public Text? playerNameText;
    public Text? playerTitleText;
    public Text? averageStarText;
    public Text? mealCountText;
    public Text? starEarnedText;
    public Image? profilePic;
    public GameObject? spinner;

    /// <summary>True once the summary answered (or failed) and the wall is filled.</summary>
    public bool IsBuilt { get; private set; }

    protected override void Start()
    {
        // SocialFeed.wallAuthor must be set before this scene starts, as it is the only source for
        // whose wall to show.
        var author = ManagerCollections.Instance?.Get<SocialFeed>()?.wallAuthor;
        if (author is null)
        {
            Log.Error("PlayerWall: no plate's author to show");
            // Marked as built although nothing was filled, so code waiting for the wall does not
            // wait for ever.
            IsBuilt = true;
            return;
        }
        if (playerNameText is not null)
            playerNameText.Value = author.playerName;
        if (profilePic is not null)
            profilePic.Sprite = author.profilePicImg ?? UtilityRef.DefaultProfilePic() ?? profilePic.Sprite;
        spinner?.SetActive(true);
        // An author without an id cannot be looked up, so the wall is filled without a summary,
        // just as when the backend is missing.
        if (FirebaseMono.IsBeingDestroyed() || FirebaseMono.Manager is not { } backend || author.playerId.Length == 0)
        {
            Fill(author, null);
            return;
        }
        // The error text is ignored; a failed request shows through a null summary.
        backend.GetPlayerSummary(author.playerId, (_, summary) => Fill(author, summary));
    }

    private void Fill(SocialItemData author, JsonObject? summary)
    {
        // The summary may arrive after the wall has been closed.
        if (GameObject.IsDestroyed)
            return;
        // Without an answer the figures stay unknown rather than made up.
        var name = CloudJson.Text(summary?["name"]);
        // The name from the plate stays when the summary has none.
        if (playerNameText is not null && !string.IsNullOrEmpty(name))
            playerNameText.Value = name;
        // The picture the chef has now, which may be newer than the one their plate was sent with.
        if (CloudJson.Text(summary?["picture"]) is { Length: > 0 } picture && profilePic is not null && !FirebaseMono.IsBeingDestroyed())
            FirebaseMono.Manager?.DownloadTexture(picture, (_, sprite) =>
            {
                // Checked again because this download ends later still; a null sprite keeps the
                // picture set in Start.
                if (sprite is not null && !GameObject.IsDestroyed)
                    profilePic.Sprite = sprite;
            });
        if (playerTitleText is not null)
            playerTitleText.Value = CloudJson.Text(summary?["title"]) is { Length: > 0 } title ? title : "";
        // A dash means there was no summary at all. A summary that lacks the figure reads as 0 and
        // shows "0.00".
        if (averageStarText is not null)
            averageStarText.Value = summary is null ? "-" : Number(summary["averageRating"]).ToString("0.00", CultureInfo.InvariantCulture);
        if (mealCountText is not null)
            mealCountText.Value = summary is null ? "-" : ((int)Number(summary["ratedPlates"])).ToString(CultureInfo.InvariantCulture);
        if (starEarnedText is not null)
            starEarnedText.Value = summary is null ? "-" : ((int)Number(summary["stars"])).ToString(CultureInfo.InvariantCulture);
        var plates = new List<SubmitChallengeInfo>();
        // Entries that cannot be turned into a plate are skipped. Without a summary the list stays
        // empty, and BuildPlates still runs to hide the spinner and mark the wall as built.
        foreach (var (_, node) in CloudJson.Children(summary?["bestPlates"]))
            if (CloudJson.ToRecord<SubmitChallengeInfo>(node) is { } plate)
            {
                // Every plate here belongs to the wall's author, so the id and name are filled in
                // from the author rather than read from the entry.
                plate.userId = author.playerId;
                plate.userName = author.playerName;
                plates.Add(plate);
            }
        StartRoutine(BuildPlates(plates));
    }

    /// <summary>
    /// A missing node, or one that cannot be read as a double, counts as 0.
    /// </summary>
    private static double Number(JsonNode? node) => node is JsonValue value && value.TryGetValue<double>(out var number) ? number : 0;

    private IEnumerator BuildPlates(List<SubmitChallengeInfo> plates)
    {
        foreach (var plate in plates)
            StartRoutine(FeedPictures.Download(plate));
        // The downloads run side by side, and this waits for the slowest, since the tiles take
        // their sprites only once, when they are initialised.
        yield return Wait.Until(() => plates.TrueForAll(p => p.isDone));
        // Passing the full count as the limit ranks all the plates and drops none.
        if (wallItemTemplate is not null && itemArea is not null)
            foreach (var item in FeedSectionController.Ranked(plates, plates.Count))
                wallItemTemplate(itemArea).Initialize(item, this);
        spinner?.SetActive(false);
        IsBuilt = true;
    }

    public void OpenPopup(SocialItemData item)
    {
        if (popupController is null)
            return;
        // The popup is given its plate before it is shown, so it does not appear with an earlier
        // one.
        popupController.Initialize(item);
        popupController.Show();
    }

    public void CloseScene()
    {
        if (!SceneMono.IsBeingDestroyed())
            World.FindObjectOfType<SceneMono>()?.CloseScene(ScenesList.PlayerWall);
    }
}
