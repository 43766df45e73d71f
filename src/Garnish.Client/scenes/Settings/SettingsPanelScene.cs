/*
 * Builds the settings panel and hands its live parts to a SettingsController. Build makes the
 * card, then a column of rows through SwitchRow, ChoiceRow and ButtonRow, and last the footer. The
 * row helpers return the toggler, choice list or button they made, and Build stores those the
 * controller needs in its fields. No saved setting is read here apart from the list of known
 * languages, so the widgets leave this code without a chosen state.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Client.UI.Settings;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Settings;

/// <summary>
/// The settings panel: a card over the current screen with a column of rows (a label and its switch or
/// choices), the buttons to the account, help and policies, and the version and player id at the foot.
/// </summary>
public static class SettingsPanelScene
{
    /// <summary>
    /// Taken from the controller, so the name the scene is registered under and the one the
    /// controller knows cannot drift apart.
    /// </summary>
    public const string Name = SettingsController.SceneName;

    // Drawing order: over the tabs and the navigation panel, under the message popup it may open.
    public const int Order = 80;

    /// <summary>
    /// The height has to hold ten rows and the footer. Ten rows of 112 with nine gaps of 16 take
    /// 1264, and from 200 down they end at 1464; the footer begins at 1800 - 40 - 200 = 1560. The
    /// 96 left over is less than the 128 one more row needs.
    /// </summary>
    private static readonly Vector2 CardSize = new(1000, 1800);
    private const float RowWidth = 880;
    private const float RowHeight = 112;
    private const float RowSpacing = 16;
    private const float LabelSize = 44;
    private const float PillHeight = 84;
    private static readonly Vector2 SwitchSize = new(150, 84);
    private const float KnobSize = 68;
    private static readonly Vector2 ButtonSize = new(430, 100);

    private static readonly Color32 SwitchOff = Color32.FromHex("#D9C7B8");

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static IEnumerator? Build(Scene scene)
    {
        var controller = PopupKit.Create<SettingsController>("SettingsCanvas", Order, CardSize, out var card, out var animator);
        controller.animator = animator;

        UiKit.Label(UiKit.Node("SettingsTitle", card, new Vector2(0.5f, 0), new Vector2(700, 120), new Vector2(0, 50), new Vector2(0.5f, 0)),
            ShellText.Term("SETTINGS_Title"), 80, Palette.Cocoa, Palette.TitleFont);
        // Anchored to the top right corner, 90 in from both edges. The back key is tied to this
        // button, so it leaves the panel by the same ExitSettings call.
        var close = UiKit.Button(card, "SettingsCloseButton", "X", new Vector2(1, 0), new Vector2(110, 110), new Vector2(-90, 90), Palette.Butter,
            controller.ExitSettings, Palette.Cocoa);
        close.GameObject.AddComponent<RegisterAsBackBtn>();

        // Starts with no height; the size fitter below stretches it to the sum of its rows. The
        // pivot is at the top, so it grows downwards and the first row stays at 200.
        var rows = UiKit.Node("SettingsRows", card, new Vector2(0.5f, 0), new Vector2(RowWidth, 0), new Vector2(0, 200), new Vector2(0.5f, 0));
        var column = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = RowSpacing;
        // The group only places the rows. With control and expansion off in both directions, they
        // keep the sizes given in Row and ButtonRow.
        column.ControlChildWidth = false;
        column.ChildForceExpandWidth = false;
        column.ControlChildHeight = false;
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = ChildAlignment.UpperCentre;
        rows.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        controller.sfxToggle = SwitchRow(rows, "Sfx", "SETTINGS_Sound");
        controller.musicToggle = SwitchRow(rows, "Music", "SETTINGS_Music");
        controller.notifToggle = SwitchRow(rows, "Notif", "SETTINGS_Notifications");
        // Languages are shown by their own names, so those labels bypass the term lookup; the two
        // lists after this one pass term keys instead.
        controller.dropDown = ChoiceRow(rows, "Language", "SETTINGS_Language",
            SettingsController.KnownLanguages(World.Current!).Select(l => (l.Code, l.OwnName)).ToList(), termLabels: false);
        controller.textSizeList = ChoiceRow(rows, "TextSize", "SETTINGS_TextSize",
            [("Normal", "SETTINGS_TextNormal"), ("Large", "SETTINGS_TextLarge")], termLabels: true);
        controller.windowSizeList = ChoiceRow(rows, "WindowSize", "SETTINGS_Window",
            [("Small", "SETTINGS_WindowSmall"), ("Medium", "SETTINGS_WindowMedium"), ("Large", "SETTINGS_WindowLarge")], termLabels: true);
        controller.fullscreenToggle = SwitchRow(rows, "Fullscreen", "SETTINGS_Fullscreen");

        var account = ButtonRow(rows, "AccountRow");
        // The controller also keeps this button's object, unlike the other row buttons, which are
        // only wired to their handlers.
        controller.btnGPG = RowButton(account, "LinkAccountButton", "SETTINGS_LinkAccount", 0, () => controller.OnSocialLogin(null)).GameObject;
        RowButton(account, "WatchAdButton", "SETTINGS_WatchAd", 1, controller.OnPlayAds);
        var help = ButtonRow(rows, "HelpRow");
        RowButton(help, "HelpButton", "SETTINGS_Help", 0, controller.OpenContact);
        RowButton(help, "PrivacyButton", "SETTINGS_Privacy", 1, controller.OpenPrivacyPolicy);
        // Only slot 0 is filled, so the right half of this row stays empty.
        RowButton(ButtonRow(rows, "TermsRow"), "TermsButton", "SETTINGS_Terms", 0, controller.OpenTermsOfUse);

        Footer(card, controller);
        return null;
    }

    private static RectTransform Row(RectTransform rows, string name, string term)
    {
        var row = UiKit.Node(name + "Row", rows, new Vector2(0.5f, 0), new Vector2(RowWidth, RowHeight), Vector2.Zero, new Vector2(0.5f, 0));
        // The label takes 42% of the row and the choices in ChoiceRow the other 58%: 369.6 + 510.4
        // = 880. Change both shares together, or the texts and the pills overlap.
        UiKit.Label(UiKit.Node(name + "Label", row, new Vector2(0, 0.5f), new Vector2(RowWidth * 0.42f, RowHeight), Vector2.Zero, new Vector2(0, 0.5f)),
            ShellText.Term(term), LabelSize, Palette.Cocoa, Palette.BoldFont, HorizontalAlignment.Left);
        return row;
    }

    // A label on the left, a switch on the right: the knob sits right and the track is green when on.
    private static Toggler SwitchRow(RectTransform rows, string name, string term)
    {
        var row = Row(rows, name, term);
        var track = UiKit.Node(name + "Switch", row, new Vector2(1, 0.5f), SwitchSize, Vector2.Zero, new Vector2(1, 0.5f));
        var background = track.GameObject.AddComponent<Image>();
        // Half the height as corner radius gives the track fully round ends; the knob's radius
        // below makes it a circle in the same way.
        background.CornerRadius = SwitchSize.Y / 2;
        var knob = UiKit.Node(name + "Knob", track, new Vector2(0.5f, 0.5f), new Vector2(KnobSize, KnobSize), Vector2.Zero);
        var knobFace = knob.GameObject.AddComponent<Image>();
        knobFace.Color = Color32.White;
        knobFace.CornerRadius = KnobSize / 2;
        // The knob lies over the track, so it lets taps through to the track, whose image is the
        // button's target.
        knobFace.RaycastTarget = false;
        var toggler = track.GameObject.AddComponent<Toggler>();
        toggler.button = knob;
        toggler.bg = background;
        // How far the knob's centre moves from the middle: (150 - 68) / 2 - 8 = 33. Its edge then
        // stops at 33 + 34 = 67 of the track's half width of 75, which leaves 8 at the side, the
        // same as the (84 - 68) / 2 above and below it.
        var travel = (SwitchSize.X - KnobSize) / 2 - 8;
        toggler.onPosition = new Vector2(travel, 0);
        toggler.offPosition = new Vector2(-travel, 0);
        // The track's image gets no colour of its own here; the toggler holds both colours along
        // with both knob positions.
        toggler.onColor = Palette.Basil;
        toggler.offColor = SwitchOff;
        var button = track.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        button.OnClick.Add(toggler.Toggle);
        return toggler;
    }

    // A label on the left and one pill per option on the right; option labels are terms or the texts themselves.
    private static ChoiceList ChoiceRow(RectTransform rows, string name, string term, IReadOnlyList<(string Id, string Label)> options, bool termLabels)
    {
        var row = Row(rows, name, term);
        var pills = UiKit.Node(name + "Choices", row, new Vector2(1, 0.5f), new Vector2(RowWidth * 0.58f, PillHeight), Vector2.Zero, new Vector2(1, 0.5f));
        var line = pills.GameObject.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = 12;
        // Here the group does size its children, so pills share the width equally and the 100
        // given to each below is only a starting value. Three options get (510.4 - 2 * 12) / 3,
        // about 162 each; two get about 249.
        line.ControlChildWidth = true;
        line.ChildForceExpandWidth = true;
        line.ControlChildHeight = true;
        line.ChildForceExpandHeight = true;
        var list = pills.GameObject.AddComponent<ChoiceList>();
        list.chosenColor = Palette.Cocoa;
        list.otherColor = Palette.Peach;
        list.chosenLabelColor = Color32.White;
        list.otherLabelColor = Palette.Cocoa;
        foreach (var (id, label) in options)
        {
            var pill = UiKit.Node(name + "_" + id, pills, new Vector2(0, 0.5f), new Vector2(100, PillHeight), Vector2.Zero);
            var face = pill.GameObject.AddComponent<Image>();
            face.CornerRadius = PillHeight / 2;
            var text = UiKit.Label(UiKit.Fill(name + "_" + id + "Label", pill, 8), termLabels ? ShellText.Term(label) : label, 34, Palette.Cocoa, Palette.BoldFont);
            // Pill width depends on the number of options, so a long label shrinks from 34 down to
            // 20 to fit.
            text.BestFit = true;
            text.MaxSize = 34;
            text.MinSize = 20;
            var button = pill.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            // The list receives no id, which lives on only in the object names. Pills are added in
            // the order of the options, so reordering the options also reorders the list's
            // entries.
            list.Add(button, face, text);
        }
        return list;
    }

    /// <summary>
    /// The height is 100 + 12 = 112, the same as RowHeight, so button rows keep the rhythm of the
    /// setting rows.
    /// </summary>
    private static RectTransform ButtonRow(RectTransform rows, string name) =>
        UiKit.Node(name, rows, new Vector2(0.5f, 0), new Vector2(RowWidth, ButtonSize.Y + 12), Vector2.Zero, new Vector2(0.5f, 0));

    // Two buttons a row, the first on the left, the second on the right.
    private static Button RowButton(RectTransform row, string name, string term, int slot, Action onClick)
    {
        // Slot 0 goes to the left edge and any other value to the right one. The same point
        // becomes the pivot below, so the button lies flush with the row's edge instead of
        // sticking out over it. Two buttons of 430 leave 20 between them in a row of 880.
        var anchor = new Vector2(slot == 0 ? 0 : 1, 0.5f);
        var button = UiKit.Button(row, name, ShellText.Term(term), anchor, ButtonSize, Vector2.Zero, Palette.Butter, onClick, Palette.Cocoa);
        ((RectTransform)button.GameObject.Transform).Pivot = anchor;
        return button;
    }

    // The version and the player id with its copy button, at the foot of the card.
    private static void Footer(RectTransform card, SettingsController controller)
    {
        // Anchor and pivot are both at the bottom, so the footer's lower edge stays 40 above the
        // card's edge.
        var foot = UiKit.Node("SettingsFooter", card, new Vector2(0.5f, 1), new Vector2(RowWidth, 200), new Vector2(0, -40), new Vector2(0.5f, 1));
        controller.curGameVersion = UiKit.Label(UiKit.Node("VersionText", foot, new Vector2(0, 0), new Vector2(RowWidth, 60), Vector2.Zero, new Vector2(0, 0)),
            ShellText.Term("SETTINGS_Version"), 36, Palette.Cinnamon, Palette.BodyFont, HorizontalAlignment.Left);
        UiKit.Label(UiKit.Node("PlayerIdLabel", foot, new Vector2(0, 0), new Vector2(RowWidth, 50), new Vector2(0, 70), new Vector2(0, 0)),
            ShellText.Term("SETTINGS_PlayerId"), 34, Palette.Cinnamon, Palette.BoldFont, HorizontalAlignment.Left);
        // Starts empty and is handed to the controller as playerID. Its width of 630 stops 30
        // short of the copy button, which covers the last 220 of the row; a longer id shrinks to
        // 18 at the least.
        var id = UiKit.Label(UiKit.Node("PlayerIdText", foot, new Vector2(0, 0), new Vector2(RowWidth - 250, 70), new Vector2(0, 120), new Vector2(0, 0)),
            "", 34, Palette.Cocoa, Palette.BodyFont, HorizontalAlignment.Left);
        id.BestFit = true;
        id.MaxSize = 34;
        id.MinSize = 18;
        controller.playerID = id;
        var copy = UiKit.Button(foot, "CopyPlayerIdButton", ShellText.Term("SETTINGS_Copy"), new Vector2(1, 0), new Vector2(220, 84), new Vector2(0, 125),
            Palette.Cocoa, controller.CopyPlayerID, Color32.White);
        ((RectTransform)copy.GameObject.Transform).Pivot = new Vector2(1, 0);
        // Sits just above the copy button and starts hidden; the controller gets the object
        // itself, so it can switch the notice on and off.
        var copied = UiKit.Label(UiKit.Node("CopiedNotice", foot, new Vector2(1, 0), new Vector2(260, 40), new Vector2(0, 80), new Vector2(1, 0)),
            ShellText.Term("SETTINGS_Copied"), 30, Palette.Cinnamon, Palette.BoldFont, HorizontalAlignment.Right);
        copied.GameObject.SetActive(false);
        controller.copiedNotice = copied.GameObject;
    }
}
