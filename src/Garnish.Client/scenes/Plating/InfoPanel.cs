/*
 * Builds the challenge card and fills in the fields of the InfoDisplay that runs it. The display
 * sits on a holder that stays active, while only the panel beneath it is hidden and shown.
 * PlatingHud.Build takes the returned display for its title button, so this has to be built first.
 */
using System.Numerics;
using Garnish.Client.Challenges.Details;
using Garnish.Client.Scenes.Details;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Plating;

/// <summary>The challenge's card over the table: its name, its description and its requirements; the title's button opens and closes it.</summary>
public static class InfoPanel
{
    public const string Name = "InfoPanel";
    public static readonly Vector2 CardSize = new(940, 820);

    public static InfoDisplay Build(Transform canvas)
    {
        var holder = UiKit.Fill("ChallengeInfo", canvas).GameObject;
        var info = holder.AddComponent<InfoDisplay>();
        var panel = UiKit.Fill(Name, holder.Transform);
        var scrim = PopupKit.Scrim("Scrim", panel);
        // The scrim doubles as a button, so a press on it calls the same toggle as the title's
        // button.
        var scrimButton = scrim.GameObject.AddComponent<Button>();
        scrimButton.TargetGraphic = scrim.GameObject.GetComponent<Image>();
        scrimButton.OnClick.Add(info.ToggleInfoTab);
        var card = PopupKit.PaperCard("Card", panel, CardSize);
        // Down the 820 pixel card the name takes 40 to 140, the description 150 to 450, the
        // heading 470 to 530 and the requirements 540 to 690. A change to one height means moving
        // those below it.
        info.challengeName = UiKit.Label(UiKit.Node("InfoName", card, new Vector2(0.5f, 0), new Vector2(860, 100), new Vector2(0, 40), new Vector2(0.5f, 0)),
            "", 60, Palette.Tomato, Palette.TitleFont);
        info.challengeDesc = UiKit.Label(UiKit.Node("InfoDesc", card, new Vector2(0.5f, 0), new Vector2(840, 300), new Vector2(0, 150), new Vector2(0.5f, 0)),
            "", 38, Palette.Cocoa);
        UiKit.Label(UiKit.Node("InfoRequirementsHeading", card, new Vector2(0.5f, 0), new Vector2(840, 60), new Vector2(0, 470), new Vector2(0.5f, 0)),
            PlatingText.Term("CHALLENGE_Requirements"), 40, Palette.Cocoa, Palette.TitleFont, Engine.Media.Text.HorizontalAlignment.Left);
        var rows = UiKit.Node("InfoRequirements", card, new Vector2(0.5f, 0), new Vector2(860, 150), new Vector2(0, 540), new Vector2(0.5f, 0));
        UiKit.Card(rows, Palette.Cream, 32, shadow: false).RaycastTarget = false;
        // The layout sits on an inner node, 14 pixels in, so that it arranges only the requirement
        // rows and not the background card.
        var layout = UiKit.Fill("Rows", rows, 14).GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20;
        layout.ChildAlignment = ChildAlignment.MiddleCentre;
        info.reqContainer = layout.Transform;
        info.reqDisplayTemplate = ChallengeDetailsPopupScene.RequirementRowTemplate;
        info.showShortDesc = false;
        info.infoPanel = panel.GameObject;
        panel.GameObject.SetActive(false);
        return info;
    }
}
