/*
 * Builds the rating prompt when the scene manager runs the builder stored under the popup's name.
 * PopupKit supplies the canvas, card, controller and animator, and the builder then fills the card
 * from the top down with a badge, two texts and a column of buttons. Each button passes its own
 * RatingMono value to the controller's RateButton, so what follows an answer is decided there and
 * not here.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.UI.Kit;
using Garnish.Client.UI.Rating;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Scenes;

namespace Garnish.Client.Scenes.Rating;

/// <summary>The rating prompt: a star badge, a question and three answers; the back key answers "later".</summary>
public static class RatingPopupScene
{
    public const string Name = nameof(ScenesList.RatingPopup);

    private static readonly Vector2 CardSize = new(860, 980);
    private static readonly Vector2 AnswerSize = new(560, 110);
    /// <summary>
    /// Distances are measured down from the card's top edge. Button centres fall at 470 + 55 = 525,
    /// then 665 and 805, so the last one ends at 860 on a card 980 high, with gaps of 30 between
    /// buttons.
    /// </summary>
    private const float FirstAnswerTop = 470;
    private const float AnswerStep = 140;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var controller = PopupKit.Create<RatingSceneController>("RatingCanvas", ShellScenes.MessageOrder, CardSize, out var card, out var animator);
        controller.animator = animator;
        PopupKit.Badge(card, assets.GetSprite("icon_xpcolor"), Palette.Butter);

        UiKit.Label(UiKit.Node("RateTitle", card, new Vector2(0.5f, 0), new Vector2(760, 100), new Vector2(0, 140), new Vector2(0.5f, 0)),
            ShellText.Term("RATE_Title"), 68, Palette.Cocoa, Palette.TitleFont);
        UiKit.Label(UiKit.Node("RateBody", card, new Vector2(0.5f, 0), new Vector2(720, 190), new Vector2(0, 250), new Vector2(0.5f, 0)),
            ShellText.Term("RATE_Body"), 42, Palette.Cinnamon);

        var answers = new[]
        {
            ("RateNowButton", "RATE_Now", RatingMono.RateNow, Palette.Butter),
            ("RateLaterButton", "RATE_Later", RatingMono.Later, Palette.Peach),
            ("RateNeverButton", "RATE_Never", RatingMono.Never, Palette.Cream),
        };
        for (var i = 0; i < answers.Length; i++)
        {
            // These locals are new on every pass, so the click handler below keeps the answer of
            // its own button.
            var (name, term, answer, colour) = answers[i];
            var button = UiKit.Button(card, name, ShellText.Term(term), new Vector2(0.5f, 0), AnswerSize,
                new Vector2(0, FirstAnswerTop + i * AnswerStep + AnswerSize.Y / 2), colour, () => controller.RateButton(answer), Palette.Cocoa);
            if (answer == RatingMono.Later)
                button.GameObject.AddComponent<RegisterAsBackBtn>();
        }
        return null;
    }
}
