/*
 * Builds the experience bar's nodes and gives the changing ones to an ExpSlide, which fills in the
 * values and plays the animations. The tree has two levels that matter: the root carries position,
 * transparency and the Animator, while Body holds everything drawn and is what the animations
 * move. Animation states address nodes by name, so the names in Build and the paths in the JSON
 * must change together. The parsed animations are the only state kept here, and all bars share
 * them.
 */
using System.Numerics;
using Garnish.Client.Progression.Road;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Animation;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Profile;

/// <summary>
/// The experience bar any screen can place where experience is granted: build it once, then call
/// <see cref="ExpSlide.Initialize"/> with the gain just before it is credited. It is hidden until then, fades
/// in, fills, announces a level reached ("Level up!", and the reward road's notice when the new level has
/// rewards) and fades out again.
/// </summary>
public static class ExpBar
{
    public const string Name = "ExpBar";
    /// <summary>
    /// Callers can reserve room from this, but the level-up banner (38 above) and the reward notice
    /// (40 below) reach outside it.
    /// </summary>
    public static readonly Vector2 Size = new(960, 210);
    public static readonly Vector2 TrackSize = new(640, 46);
    public const float MedalSize = 168;

    /// <summary>
    /// Paths are relative to the root, where the Animator sits; a track without a path acts on the
    /// root itself. The two level states switch the banner on, but XPBarTop_claimable only scales
    /// ClaimNotif, so that node must be activated separately, through the slide's claimNotif.
    /// </summary>
    private const string AnimationsJson = """
        {
          "entry": "Idle",
          "states": {
            "Idle": { "tracks": [] },
            "XPBarTop_fadein": { "tracks": [
              { "property": "alpha", "from": 0, "to": 1, "duration": 0.3, "ease": "OutQuad" },
              { "path": "Body", "property": "position", "from": [0, -60], "to": [0, 0], "duration": 0.45, "ease": "OutBack" } ] },
            "XPBarTop_levelup": { "tracks": [
              { "path": "Body/LevelUpBanner", "property": "active", "to": true, "duration": 0 },
              { "path": "Body/LevelUpBanner", "property": "scale", "from": [0.3, 0.3], "to": [1, 1], "duration": 0.45, "ease": "OutBack" },
              { "path": "Body/Medal", "property": "scale", "from": [1.35, 1.35], "to": [1, 1], "duration": 0.5, "ease": "OutBack" } ] },
            "XPBarTop_claimable": { "tracks": [
              { "path": "Body/LevelUpBanner", "property": "active", "to": true, "duration": 0 },
              { "path": "Body/LevelUpBanner", "property": "scale", "from": [0.3, 0.3], "to": [1, 1], "duration": 0.45, "ease": "OutBack" },
              { "path": "Body/Medal", "property": "scale", "from": [1.35, 1.35], "to": [1, 1], "duration": 0.5, "ease": "OutBack" },
              { "path": "Body/ClaimNotif", "property": "scale", "from": [0.5, 0.5], "to": [1, 1], "duration": 0.5, "delay": 0.2, "ease": "OutBack" } ] },
            "XPBarTop_fadeout": { "tracks": [
              { "property": "alpha", "to": 0, "duration": 0.35, "ease": "InQuad" } ] }
          }
        }
        """;

    /// <summary>
    /// Parsed by the first Build and reused by later ones, so changing this object would affect
    /// every bar.
    /// </summary>
    private static AnimatorController? m_animations;

    /// <summary>The bar under <paramref name="parent"/>, its top centre at <paramref name="top"/> below the parent's top centre.</summary>
    public static ExpSlide Build(Transform parent, float top)
    {
        var root = UiKit.Node(Name, parent, new Vector2(0.5f, 0), Size, new Vector2(0, top), new Vector2(0.5f, 0));
        // Transparent rather than inactive: the ExpSlide on the same object stays active, and the
        // bar keeps its place in a layout.
        root.GameObject.AddComponent<CanvasGroup>().Alpha = 0;
        var slide = root.GameObject.AddComponent<ExpSlide>();
        // The fade-in moves this node and not the root, so it does not disturb the position set by
        // the caller or by a layout group.
        var body = UiKit.Fill("Body", root);
        var card = UiKit.Fill("Card", body);
        UiKit.Card(card, Palette.Paper, 60).RaycastTarget = false;

        var medal = UiKit.Node("Medal", body, new Vector2(0, 0.5f), new Vector2(MedalSize, MedalSize), new Vector2(28, 0), new Vector2(0, 0.5f));
        UiKit.Card(medal, Palette.Butter, MedalSize / 2, shadow: false).RaycastTarget = false;
        UiKit.Label(UiKit.Node("MedalCaption", medal, new Vector2(0.5f, 0), new Vector2(140, 40), new Vector2(0, 22), new Vector2(0.5f, 0)),
            ShellText.Term("PROFILE_Level"), 28, Palette.Cocoa, Palette.BoldFont);
        slide.curLevelDisplay = UiKit.Label(UiKit.Node("LevelNumber", medal, new Vector2(0.5f, 0.5f), new Vector2(140, 90), new Vector2(0, 16)),
            "1", 76, Palette.Cocoa, Palette.TitleFont);

        // The medal spans 28 to 196 from the left, so text and track start at 228, 32 further on,
        // and the track ends at 868 of 960. Downwards, the title covers 26 to 82, the track 94 to
        // 140 and the numbers 146 to 190 of 210.
        var right = new Vector2(MedalSize + 60, 0);
        slide.titleDisplay = UiKit.Label(UiKit.Node("Title", body, new Vector2(0, 0), new Vector2(TrackSize.X, 56), right + new Vector2(0, 26), new Vector2(0, 0)),
            "", 42, Palette.Tomato, Palette.TitleFont, Engine.Media.Text.HorizontalAlignment.Left);
        var track = UiKit.Node("Track", body, new Vector2(0, 0), TrackSize, right + new Vector2(0, 94), new Vector2(0, 0));
        UiKit.Card(track, Palette.Peach, TrackSize.Y / 2, shadow: false).RaycastTarget = false;
        var fill = UiKit.Fill("Fill", track, 6).GameObject.AddComponent<Image>();
        fill.Color = Palette.Basil;
        // An inset of 6 leaves the fill 34 high, so its radius of 23 - 6 = 17 keeps the ends round
        // and parallel to the track's.
        fill.CornerRadius = TrackSize.Y / 2 - 6;
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.RaycastTarget = false;
        slide.expFill = fill;
        slide.expCurMaxDisplay = UiKit.Label(UiKit.Node("ExpText", body, new Vector2(0, 0), new Vector2(TrackSize.X, 44), right + new Vector2(0, 146), new Vector2(0, 0)),
            "", 34, Palette.Cinnamon, Palette.BoldFont, Engine.Media.Text.HorizontalAlignment.Right);

        // Half of its height of 76 stands above the bar's top edge. It starts inactive, and the
        // level animations find it by this name.
        var banner = UiKit.Node("LevelUpBanner", body, new Vector2(0.5f, 0), new Vector2(360, 76), new Vector2(80, -38), new Vector2(0.5f, 0));
        UiKit.Card(banner, Palette.Tomato, 38).RaycastTarget = false;
        UiKit.Label(UiKit.Fill("LevelUpLabel", banner, 6), ShellText.Term("LEVEL_Up"), 44, Color32.White, Palette.TitleFont);
        banner.GameObject.SetActive(false);

        // Anchored by its bottom edge 40 below the bar, so 30 of its 70 units overlap the card.
        var notice = UiKit.Node("ClaimNotif", body, new Vector2(0.5f, 1), new Vector2(760, 70), new Vector2(0, 40), new Vector2(0.5f, 1));
        UiKit.Card(notice, Palette.Basil, 35).RaycastTarget = false;
        UiKit.Label(UiKit.Fill("ClaimNotifLabel", notice, 8), ShellText.Term("LEVEL_RewardsWaiting"), 32, Color32.White, Palette.BoldFont);
        slide.claimNotif = notice.GameObject;
        notice.GameObject.SetActive(false);

        slide.anim = root.GameObject.AddComponent<Animator>();
        // The assignment both stores the parsed controller for later bars and gives it to this
        // one.
        slide.anim.Controller = m_animations ??= AnimatorController.Parse(AnimationsJson, "expbar");
        return slide;
    }
}
