/*
 * Runs the feed tab from loading to scrolling. Start shows the spinner and asks SocialFeed for the
 * grouped plates, and BuildFeed receives them, makes the sections and sets feedReady.
 * CheckScrollProgress depends on that flag and logs the end of the feed once. Each section gets
 * this controller, whose OpenPopup fills and shows the shared popup.
 */
using Garnish.Client.Analytics;
using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Social;

/// <summary>The feed tab: a section per recently ended challenge with its best plates.</summary>
public sealed class PublicFeedController : Component
{
    public const string EnteredEvent = "feedTabEntered";
    public const string ScrolledEvent = "feedScrolledToEnd";

    /// <summary>Makes one section under the given parent.</summary>
    public Func<Transform, FeedSectionController>? feedSectionTemplate;

    public GameObject? spinner;
    public GameObject? noEntryNotif;
    public Transform? feedArea;
    public ProfileFeedPopupController? popupController;
    public ScrollView? scrollRect;
    public bool feedReady;
    public bool hasLoggedEvent;
    public List<FeedSectionController> sections = new();

    protected override void Start()
    {
        if (!AudioMono.IsBeingDestroyed())
            World.FindObjectOfType<AudioMono>()?.PlayMainMenuMusic();
        // The spinner goes on before the request because SocialFeed may call BuildFeed at once
        // from its kept list. In the other order the spinner would be switched on after BuildFeed
        // had already hidden it.
        spinner?.SetActive(true);
        ManagerCollections.Instance?.Get<SocialFeed>()?.RetrieveBestDishes(BuildFeed);
        LogEvent(EnteredEvent, "Feed:Tab:Entered");
    }

    private void BuildFeed(List<SocialFeedData> feeds)
    {
        // The backend's answer can arrive after this tab is gone, and sections must not be built
        // under a destroyed object.
        if (GameObject.IsDestroyed)
            return;
        foreach (var data in feeds)
        {
            if (feedSectionTemplate is null || feedArea is null)
                break;
            var section = feedSectionTemplate(feedArea);
            section.Initialize(data, this);
            sections.Add(section);
        }
        noEntryNotif?.SetActive(feeds.Count == 0);
        spinner?.SetActive(false);
        feedReady = true;
    }

    public void OpenPopup(SocialItemData item)
    {
        if (popupController is null)
            return;
        // Fill first, then show, so the popup never appears with the previous plate's texts.
        popupController.Initialize(item);
        popupController.Show();
    }

    public void CheckScrollProgress()
    {
        // A vertical position of 0 is the end of the feed: 0.2 returns here, 0 goes on to log.
        // Waiting for feedReady keeps a still empty list from counting as scrolled through.
        if (hasLoggedEvent || !feedReady || scrollRect is null || scrollRect.NormalizedPosition.Y > 0)
            return;
        hasLoggedEvent = true;
        LogEvent(ScrolledEvent, "Feed:Tab:Scrolled:End");
    }

    private static void LogEvent(string name, string designEvent)
    {
        if (AnalyticsMono.IsBeingDestroyed() || ManagerCollections.Instance?.Get<AnalyticsConditions>() is not { } conditions)
            return;
        var parameters = new Dictionary<string, object>();
        conditions.PlayerSegDelimited(ref parameters);
        conditions.LogEvent(name, parameters);
        conditions.LogDesignEvent(designEvent, 0);
    }
}
