/*
 * Builds the top of the plating screen and shares its objects among the controllers that switch
 * them. Each hint is registered with the step controller under its own step, and the basket button
 * is given to the basket, step and table controllers. The info display must be built beforehand,
 * because the title's button is bound to it. The returned clock is what FramingGuide.Build needs
 * for its clock sticker, so this runs before it.
 */
using System.Numerics;
using Garnish.Client.Challenges;
using Garnish.Client.Challenges.Details;
using Garnish.Client.Plating;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Plating;

/// <summary>
/// The top of the plating screen: the way out, the challenge's name with its card, a hint per step, the basket
/// button once something must be bought, and the pressure clock for timed challenges.
/// </summary>
public static class PlatingHud
{
    /// <summary>The hint under the title in each step before framing.</summary>
    private static readonly (PlatingSequence Step, string Term)[] Hints =
    {
        (PlatingSequence.Plate, "PLATING_Hint_Plate"),
        (PlatingSequence.Food, "PLATING_Hint_Food"),
        (PlatingSequence.Touches, "PLATING_Hint_Touches"),
    };

    /// <summary>Builds the top of the screen and returns the pressure clock, which starts hidden.</summary>
    public static ClockController Build(Transform canvas, StepSequenceController steps, PlatingSceneController table, BasketController basket, InfoDisplay info)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var exit = UiKit.IconButton(canvas, "ExitButton", assets.GetSprite("icon_exit"), Vector2.Zero, PlatingLayout.RoundButton,
            new Vector2(PlatingLayout.Margin + PlatingLayout.RoundButton / 2, PlatingLayout.TopBarY + PlatingLayout.RoundButton / 2), Palette.Paper,
            ButtonFuncUtility.OpenExitScreen);
        steps.exitBtn = exit.GameObject;

        var title = UiKit.Node("TitlePill", canvas, new Vector2(0.5f, 0), PlatingLayout.TitleSize, new Vector2(0, PlatingLayout.TopBarY), new Vector2(0.5f, 0));
        UiKit.Card(title, Palette.Tomato, PlatingLayout.TitleSize.Y / 2);
        // The label is 640 - 150 = 490 wide and starts at 40, so it ends at 530. The info button's
        // left edge is at 640 - 56 - 44 = 540, which leaves 10 pixels between them.
        var name = UiKit.Label(UiKit.Node("ChallengeTitle", title, new Vector2(0, 0.5f), new Vector2(PlatingLayout.TitleSize.X - 150, 90), new Vector2(40, 0), new Vector2(0, 0.5f)),
            "", 52, Color32.White, Palette.TitleFont);
        name.BestFit = true;
        name.MaxSize = 52;
        name.MinSize = 30;
        // The destruction check comes first, so Manager is not read while it is being torn down.
        // With no challenge loaded the title stays empty and the rest of the bar is still built.
        if (!ChallengeMono.IsBeingDestroyed() && ChallengeMono.Manager is { LoadedChallenge: not null } challenges)
            name.Value = challenges.GetChallengeName();
        UiKit.IconButton(title, "InfoButton", assets.GetSprite("icon_info"), new Vector2(1, 0.5f), 88, new Vector2(-56, 0), Palette.Paper, info.ToggleInfoTab);

        var hints = UiKit.Node("Hints", canvas, new Vector2(0.5f, 0), PlatingLayout.HintSize, new Vector2(0, PlatingLayout.HintY), new Vector2(0.5f, 0));
        foreach (var (step, term) in Hints)
        {
            // The hints fill the same spot, so only one should be active at a time; each starts
            // hidden and is tied to its step below.
            var hint = UiKit.Fill("Hint" + step, hints);
            UiKit.Card(hint, Palette.Paper, PlatingLayout.HintSize.Y / 2).RaycastTarget = false;
            var text = UiKit.Label(UiKit.Fill("HintText", hint, 14), PlatingText.Term(term), 36, Palette.Cocoa, Palette.BoldFont);
            text.BestFit = true;
            text.MaxSize = 36;
            text.MinSize = 22;
            hint.GameObject.SetActive(false);
            steps.uiElements.Add(new UiInStepSequence { plateSequence = step, itemsToShow = [hint.GameObject] });
        }
        // The parent is listed, not the single hints, so hiding it works whichever step's hint is
        // active and leaves their own states alone.
        table.objectsToHide.Add(hints.GameObject);

        // The centre is at 30 + 66 = 96 across and 170 + 130 = 300 down.
        var basketButton = UiKit.IconButton(canvas, "BasketButton", assets.GetSprite("icon_basket"), Vector2.Zero, PlatingLayout.SideButton,
            new Vector2(PlatingLayout.Margin + PlatingLayout.SideButton / 2, PlatingLayout.HintY + 130), Palette.Butter, basket.OpenShop);
        basket.counter = CountBadge((RectTransform)basketButton.Transform, "BasketCount");
        // Hidden from the start, so the button appears only when a controller holding it switches
        // it on.
        basketButton.GameObject.SetActive(false);
        basket.basketBtn = basketButton.GameObject;
        steps.basketBtn = basketButton.GameObject;
        table.objectsToHide.Add(basketButton.GameObject);

        var clock = PressureClockDisplay.Build(canvas);
        table.pressureClock = clock.GameObject;
        return clock;
    }

    /// <summary>A small tomato badge on the corner of a round button, holding a count.</summary>
    public static Text CountBadge(RectTransform button, string name)
    {
        // The badge is centred 8 pixels in from the button's top right corner, so it sticks out by
        // 31 - 8 = 23. The radius of 31 makes it round.
        var badge = UiKit.Node(name, button, new Vector2(1, 0), new Vector2(62, 62), new Vector2(-8, 8));
        UiKit.Card(badge, Palette.Tomato, 31, shadow: false).RaycastTarget = false;
        // The label is a direct child of the badge, and StickerButtonTemplate relies on this when
        // it takes the label's parent as the container to hide.
        return UiKit.Label(UiKit.Fill(name + "Text", badge), "0", 34, Color32.White, Palette.TitleFont, HorizontalAlignment.Centre);
    }
}
