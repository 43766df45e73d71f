/*
 * Plays one house ad as a countdown and tells HouseAdService how it went. Start takes the ad from
 * the service's Showing, fills in picture, texts and music, and sets the clock; Update runs it
 * down and calls Rewarded once at zero. The screen then stays until OnClose, which calls Closed.
 * AdsMono listens to both calls: a reward reports Finished and uses up the callback, so the later
 * close reports Skipped only if no reward came first.
 */
using System.Globalization;
using Garnish.Client.Audio;
using Garnish.Client.UI;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Client.Progression.Ads;

/// <summary>
/// The house ad on screen: the advertised challenge or food pack with its art and music and a countdown.
/// At zero the reward is earned and the button says continue; closing before that is a skip.
/// </summary>
public sealed class HouseAdController : Component
{
    public Image? picture;
    public Text? nameText;
    public Text? kindText;
    public Text? countdownText;
    public Image? countdownFill;
    public Text? closeLabel;
    public GameObject? finishedDisplay;
    public HouseAdService? service;
    public float remaining;
    private float m_duration;
    private bool m_rewarded;
    private bool m_closed;
    private string m_music = "";

    protected override void Start()
    {
        service ??= World.FindObjectOfType<HouseAdService>();
        // Without a service the duration is 0, so the first Update already ends the countdown.
        m_duration = remaining = service?.adSeconds ?? 0;
        finishedDisplay?.SetActive(false);
        if (service?.Showing is { } ad)
        {
            if (picture is not null && World.GetService<AssetLibrary>() is { } assets && assets.HasSprite(ad.Picture))
                picture.Sprite = assets.GetSprite(ad.Picture);
            if (nameText is not null)
                nameText.Value = Term(ad.NameTerm);
            if (kindText is not null)
                kindText.Value = Term(ad.Subject == HouseAd.Kind.Challenge ? "UI_Tab_Challenges" : "SHOP_Title");
            m_music = ad.Music;
            if (!AudioMono.IsBeingDestroyed() && AudioMono.Manager is { } audio)
            {
                // All tracks fade out before the ad's own fades in; in the other order the new
                // track would be faded out too.
                audio.FadeOutAllTracks(0.3f);
                audio.FadeInTrack(m_music, null, 0.5f);
            }
        }
        Show();
    }

    protected override void Update()
    {
        // Stops the clock after the reward, so it is given once, and after closing, since the
        // scene unloads asynchronously and a late frame could otherwise still earn it.
        if (m_rewarded || m_closed)
            return;
        remaining -= World.Time.DeltaTime;
        if (remaining <= 0)
        {
            remaining = 0;
            m_rewarded = true;
            finishedDisplay?.SetActive(true);
            if (closeLabel is not null)
                closeLabel.Value = Term("CHALLENGE_Continue");
            service?.Rewarded();
        }
        Show();
    }

    /// <summary>The close button: before the end it skips the ad, after it leaves with the reward.</summary>
    public void OnClose()
    {
        if (m_closed)
            return;
        // Keeps a second press from calling Closed again, which would restart the ad cooldown and
        // request another load.
        m_closed = true;
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        if (m_music.Length > 0 && !AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.FadeOutTrack(m_music, 0.3f);
        service?.Closed();
        if (World.Scenes.GetScene(HouseAdService.SceneName) is not null)
            World.Scenes.UnloadAsync(HouseAdService.SceneName);
    }

    private void Show()
    {
        // Rounding up shows 15 at 14.2 seconds and 1 at 0.3, so 0 appears only when the reward is
        // earned.
        if (countdownText is not null)
            countdownText.Value = MathF.Ceiling(remaining).ToString(CultureInfo.InvariantCulture);
        if (countdownFill is not null)
            countdownFill.FillAmount = m_duration > 0 ? remaining / m_duration : 0;
    }

    private string Term(string term)
    {
        var localisation = World.GetService<Localisation>();
        return localisation is not null && localisation.Exists(term) ? localisation.Translate(term) : term;
    }
}
