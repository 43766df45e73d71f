/*
 * Registers a builder with the scene manager and, when it runs, lays out the challenges tab in one
 * synchronous pass. A fixed header with the settings gear sits outside the scrolling page, so it
 * stays put while the list moves. Build creates no challenge cards: it hands
 * ChallengeSceneController the list's parent, the nodes it controls and the ChallengeCards methods
 * it can call to make items. The weekly card and the no-entry notice are built up front but left
 * inactive.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Challenges;

/// <summary>The challenges tab: the title over a scrolling list of the open challenges and the weekly menu.</summary>
public static class ChallengeScene
{
    public const string Name = nameof(ScenesList.ChallengeScene);
    /// <summary>
    /// The header starts 36 down and is 190 tall, so it ends at 226; starting the page at 250
    /// leaves a gap of 24 under it.
    /// </summary>
    private const float ListTop = 250;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        var canvas = UiKit.Canvas("ChallengeCanvas", 0);
        UiKit.Fill("Background", canvas.Transform).GameObject.AddComponent<Image>().Color = Palette.Cream;
        var header = UiKit.Node("Header", canvas.Transform, new Vector2(0.5f, 0), new Vector2(1000, 190), new Vector2(0, 36), new Vector2(0.5f, 0));
        UiKit.Card(header, Palette.Tomato, 48);
        UiKit.Label(UiKit.Fill("Title", header, 20), ChallengeMono.Translate("UI_Tab_Challenges"), 96, Color32.White, Palette.TitleFont);
        SettingsGear(header);

        var page = UiKit.Page("ListPage", canvas.Transform, ListTop, NavigationPanelScene.BarHeight);
        var content = UiKit.ScrollingList(page);

        // Creation order is list order here: the standings bar comes first in the content, then
        // the weekly card, and whatever the controller adds to the same parent later follows them.
        ChallengeCards.StandingsBar(content);
        var weekly = ChallengeCards.Weekly(content);
        weekly.GameObject.SetActive(false);
        var notice = ChallengeCards.NoEntryNotice(canvas.Transform);
        notice.SetActive(false);
        var toasts = UiKit.Fill("Toasts", canvas.Transform);

        var controller = canvas.AddComponent<ChallengeSceneController>();
        // These are method references, not built objects, so nothing is instantiated until the
        // controller calls them.
        controller.itemTemplate = ChallengeCards.Item;
        controller.finishedHeaderTemplate = ChallengeCards.FinishedHeader;
        controller.toastTemplate = ChallengeCards.Toast;
        controller.toastParent = toasts;
        controller.weeklyObj = weekly.GameObject;
        controller.noEntryNotice = notice;
        controller.listParent = content;
        return null;
    }

    // The way into the settings, at the header's right end.
    private static void SettingsGear(RectTransform header)
    {
        var gear = UiKit.Node("SettingsButton", header, new Vector2(1, 0.5f), new Vector2(130, 130), new Vector2(-90, 0));
        var face = UiKit.Card(gear, Palette.Paper, 65, shadow: false);
        UiKit.Picture(UiKit.Fill("SettingsIcon", gear, 22), World.Current!.RequireService<AssetLibrary>().GetSprite("icon_settings"));
        var button = gear.GameObject.AddComponent<Button>();
        // The card's face is the button's target graphic, so the round plate, not the icon over
        // it, is what the button is tied to.
        button.TargetGraphic = face;
        button.OnClick.Add(ButtonFuncUtility.OpenSettings);
    }
}
