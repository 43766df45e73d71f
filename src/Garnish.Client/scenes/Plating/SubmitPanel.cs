/*
 * Builds the two layers of the submit step and fills in the fields of one SubmitController, which
 * drives both afterwards. Build makes the submission card, registers it to show at the Submit
 * step, and then calls Success for the layer that is drawn over it. Both layers start inactive,
 * but they are shown by different routes: the card through the step controller's list, the success
 * layer through the SubmitController's own reference. Line and Row make the texts, Rewards and
 * RewardRowTemplate the reward strips.
 */
using System.Numerics;
using Garnish.Client.Challenges.Details;
using Garnish.Client.Plating;
using Garnish.Client.Scenes.Details;
using Garnish.Client.Scenes.Profile;
using Garnish.Client.Submission;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Plating;

/// <summary>
/// The submit step: the photograph with the requirement rows it is judged against and the submit button; then
/// the success display with the rewards, the experience bar and how the sending of the plate goes.
/// </summary>
public static class SubmitPanel
{
    public const string Name = "SubmitPanel";
    public const string SuccessName = "SuccessDisplay";
    public const string ExpRowName = "ExpBarRow";
    /// <summary>
    /// Common width of the text lines on both cards and of most rows in the success column.
    /// </summary>
    private const float ContentWidth = 880;

    /// <summary>The success card's measures: the photograph, then one column of rows below it.</summary>
    private static class SuccessCard
    {
        public const float Photo = 420;
        public const float PhotoTop = 210;
        /// <summary>
        /// 210 + 420 + 24 = 654 below the card's top.
        /// </summary>
        public const float ColumnTop = PhotoTop + Photo + 24;
        /// <summary>
        /// Must hold all rows at once. With the weekly bonus shown they take 56 + 110 + 120 + 290 +
        /// 56 + 96 = 728, and five gaps of 12 bring that to 788.
        /// </summary>
        public const float ColumnHeight = 800;
        public const float RowWidth = 980;
        public const float RowSpacing = 12;
        /// <summary>
        /// The level-up banner stands 38 above the bar and the reward notice hangs 40 below it, so
        /// neither margin can shrink much before they touch the neighbouring rows.
        /// </summary>
        public const float ExpAbove = 40;
        public const float ExpBelow = 40;
        public const float RewardRowHeight = 110;
        public const float StatusHeight = 96;
    }

    public static SubmitController Build(Transform canvas, StepSequenceController steps, FramingController framing, BasketController basket, ExitChallengeController exit)
    {
        // Placed on the canvas and not on the panel, so the controller stays active while the
        // panel is switched off.
        var submit = canvas.GameObject.AddComponent<SubmitController>();
        submit.framingController = framing;
        submit.basketCon = basket;
        // Read once, here: the step controller's exit button must be set before this method is
        // called, or the SubmitController keeps whatever was there.
        submit.exitPlateBtn = steps.exitBtn;

        var root = UiKit.Fill(Name, canvas);
        PopupKit.Scrim("Scrim", root);
        var card = PopupKit.PaperCard("SubmitCard", root, PlatingLayout.SubmitCard);
        // The top of the card is laid out by hand: title from 50 to 150, description from 150 to
        // 220, weekly label from 226 to 290, photograph from 310. Moving one means checking the
        // next.
        submit.challengeName = Line(card, "SubmitTitle", 50, 100, "", 60, Palette.Tomato, Palette.TitleFont);
        submit.challengeDesc = Line(card, "SubmitDescription", 150, 70, "", 34, Palette.Cinnamon, Palette.BodyFont);
        submit.showShortDesc = true;
        var weekly = UiKit.Node("WeeklyDisplay", card, new Vector2(0.5f, 0), new Vector2(520, 64), new Vector2(0, 226), new Vector2(0.5f, 0));
        UiKit.Card(weekly, Palette.Butter, 32, shadow: false).RaycastTarget = false;
        submit.weeklyName = UiKit.Label(UiKit.Fill("WeeklyName", weekly, 6), "", 34, Palette.Cocoa, Palette.BoldFont);
        submit.weeklyDisplay = weekly.GameObject;

        var photo = UiKit.Node("SubmitPhoto", card, new Vector2(0.5f, 0), new Vector2(PlatingLayout.SubmitPhoto, PlatingLayout.SubmitPhoto), new Vector2(0, 310), new Vector2(0.5f, 0));
        UiKit.Card(photo, Palette.Cream, 24);
        var picture = UiKit.Fill("Photograph", photo, 14).GameObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        // The image starts without a picture; the framing controller holds it so that the
        // photograph can be put there.
        framing.forSubmission = picture;

        Line(card, "RequirementsHeading", 900, 60, PlatingText.Term("CHALLENGE_Requirements"), 40, Palette.Cocoa, Palette.TitleFont);
        var requirements = UiKit.Node("Requirements", card, new Vector2(0.5f, 0), PlatingLayout.RequirementsPanel, new Vector2(0, 970), new Vector2(0.5f, 0));
        UiKit.Card(requirements, Palette.Cream, 32, shadow: false).RaycastTarget = false;
        var rows = UiKit.Fill("Rows", requirements, 10);
        var layout = rows.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20;
        layout.ChildAlignment = ChildAlignment.MiddleCentre;
        submit.reqContainer = rows;
        submit.reqDisplayTemplate = ChallengeDetailsPopupScene.RequirementRowTemplate;
        submit.reqWindow = requirements.GameObject;
        // Same size and place as the requirements window, as its alternative. Neither is hidden
        // here, so the controller, which holds both, has to choose.
        var none = UiKit.Node("NoRequirements", card, new Vector2(0.5f, 0), PlatingLayout.RequirementsPanel, new Vector2(0, 970), new Vector2(0.5f, 0));
        UiKit.Card(none, Palette.Cream, 32, shadow: false).RaycastTarget = false;
        UiKit.Label(UiKit.Fill("NoRequirementsText", none, 20), PlatingText.Term("CHALLENGE_NoRequirements"), 38, Palette.Basil, Palette.BoldFont);
        submit.NoReqWindow = none.GameObject;

        var fail = Line(card, "SubmissionFailText", 1150, 110, PlatingText.Term("PLATING_SubmitFail"), 38, Palette.Tomato, Palette.BoldFont);
        fail.GameObject.SetActive(false);
        submit.submissionFailText = fail.GameObject;
        // Spans 1130 to 1310 and so overlaps the failure text, which spans 1150 to 1260. Both
        // start hidden and should not be shown together.
        var notKept = Line(card, "NotKeptText", 1130, 180, "", 34, Palette.Tomato, Palette.BoldFont);
        notKept.GameObject.SetActive(false);
        submit.notKeptText = notKept;

        // Only asks for the framing step; the panel is not closed here, since its visibility
        // follows the step through the entry registered below.
        var back = UiKit.Button(card, "BackToFrameButton", PlatingText.Term("PLATING_Retake"), new Vector2(0.5f, 1), PlatingLayout.SubmitButton,
            new Vector2(-230, -120), Palette.Apricot, () => ButtonFuncUtility.TryUpdatePlateSequence(PlatingSequence.Frame));
        submit.exitSubmitBtn = back.GameObject;
        UiKit.Button(card, "SubmitButton", PlatingText.Term("PLATING_Step_Submit"), new Vector2(0.5f, 1), PlatingLayout.SubmitButton,
            new Vector2(230, -120), Palette.Basil, submit.CheckBasket);

        root.GameObject.SetActive(false);
        steps.uiElements.Add(new UiInStepSequence { plateSequence = PlatingSequence.Submit, itemsToShow = [root.GameObject] });
        // Built after the panel so that it is drawn over it, and on the canvas so that hiding the
        // panel does not hide it too.
        Success(canvas, submit, exit);
        return submit;
    }

    // Over the submission card once the plate is in.
    private static void Success(Transform canvas, SubmitController submit, ExitChallengeController exit)
    {
        var root = UiKit.Fill(SuccessName, canvas);
        PopupKit.Scrim("Scrim", root);
        var card = PopupKit.PaperCard("SuccessCard", root, PlatingLayout.SubmitCard);
        // This header and the tutorial one fill the same space from 50 to 200, and both are left
        // active here; the controller holds both so that it can keep the one that applies.
        submit.successDisplayHeader = Line(card, "SuccessHeader", 50, 150, PlatingText.Term("PLATING_SubmitSuccess"), 52, Palette.Basil, Palette.TitleFont).GameObject;
        submit.successDisplayTutorial = Line(card, "SuccessHeaderTutorial", 50, 150, PlatingText.Term("PLATING_SubmitSuccessTutorial"), 56, Palette.Basil, Palette.TitleFont).GameObject;

        var photo = UiKit.Node("SubmittedPhoto", card, new Vector2(0.5f, 0), new Vector2(SuccessCard.Photo, SuccessCard.Photo), new Vector2(0, SuccessCard.PhotoTop), new Vector2(0.5f, 0));
        UiKit.Card(photo, Palette.Cream, 24);
        submit.submittedImage = UiKit.Fill("SubmittedImage", photo, 14).GameObject.AddComponent<Image>();
        submit.submittedImage.PreserveAspect = true;
        submit.submittedImage.RaycastTarget = false;

        // The rows below the photograph stack in one column, so a row that is hidden (the weekly bonus) leaves no gap.
        var column = UiKit.Node("SuccessRows", card, new Vector2(0.5f, 0), new Vector2(SuccessCard.RowWidth, SuccessCard.ColumnHeight), new Vector2(0, SuccessCard.ColumnTop), new Vector2(0.5f, 0));
        var stack = column.GameObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = SuccessCard.RowSpacing;
        stack.ChildAlignment = ChildAlignment.UpperCentre;
        // The group only places the rows. Were it to control or expand them, it would override the
        // heights given below, which range from 56 to 290.
        stack.ControlChildWidth = false;
        stack.ControlChildHeight = false;
        stack.ChildForceExpandWidth = false;
        stack.ChildForceExpandHeight = false;

        Row(column, "RewardsHeading", 56, PlatingText.Term("PLATING_Rewards"), 40, Palette.Cocoa, Palette.TitleFont);
        // Anchors and positions in this column are zero because the layout group decides them;
        // only the sizes count.
        submit.resourcesParent = Rewards(UiKit.Node("Rewards", column, Vector2.Zero, new Vector2(ContentWidth, SuccessCard.RewardRowHeight), Vector2.Zero));
        var bonus = UiKit.Node("WeeklyBonus", column, Vector2.Zero, new Vector2(ContentWidth, SuccessCard.RewardRowHeight + 10), Vector2.Zero);
        UiKit.Card(bonus, Palette.Butter, 32, shadow: false).RaycastTarget = false;
        // The reward strip is inset by 6 within the 120 high card, which leaves 108 for reward
        // rows of 96. The controller gets both: the strip to fill and the whole card to show or
        // hide.
        submit.bonusParent = Rewards(UiKit.Fill("BonusRewards", bonus, 6));
        submit.weeklyBonus = bonus.GameObject;
        bonus.GameObject.SetActive(false);
        // The template is a method that builds a new row under the parent it is given, not an
        // object to be copied.
        submit.resourcesTemplate = RewardRowTemplate;

        // The level-up banner rises above the bar and the road's notice hangs below it: the row makes room for both.
        var expRow = UiKit.Node(ExpRowName, column, Vector2.Zero, new Vector2(ExpBar.Size.X, SuccessCard.ExpAbove + ExpBar.Size.Y + SuccessCard.ExpBelow), Vector2.Zero);
        // The bar starts 40 down in a row of 40 + 210 + 40 = 290, which leaves 40 free beneath it.
        submit.expSlide = ExpBar.Build(expRow, SuccessCard.ExpAbove);
        // The card stays until the player continues, and the bar stays on it.
        submit.expSlide.hideDelay = float.PositiveInfinity;

        submit.daysText = Row(column, "DaysText", 56, PlatingText.Term("PLATING_DaysUntilResults"), 34, Palette.Cinnamon, Palette.BoldFont);
        var status = UiKit.Node("UploadStatus", column, Vector2.Zero, new Vector2(ContentWidth, SuccessCard.StatusHeight), Vector2.Zero);
        UiKit.Card(status, Palette.Cream, 28, shadow: false).RaycastTarget = false;
        var display = status.GameObject.AddComponent<UploadStatusDisplay>();
        display.statusText = UiKit.Label(UiKit.Fill("UploadStatusText", status, 10), "", 32, Palette.Cocoa, Palette.BoldFont);
        // Status messages differ in length, so the text may shrink from 32 down to 20 to stay
        // inside its box.
        display.statusText.BestFit = true;
        display.statusText.MaxSize = 32;
        display.statusText.MinSize = 20;
        submit.uploadStatus = display;

        UiKit.Button(card, "ContinueButton", PlatingText.Term("UI_TapToContinue"), new Vector2(0.5f, 1), new Vector2(560, 124), new Vector2(0, -110),
            Palette.Basil, exit.ChangeScene);
        // Switched off last, and not added to the step list: reaching the Submit step must not
        // bring up the success layer.
        root.GameObject.SetActive(false);
        submit.successDisplay = root.GameObject;
    }

    /// <summary>
    /// Turns the given node into a centred strip and returns the same node, so the call can sit
    /// inside an assignment. Children keep their own size: three reward rows need 3 * 220 + 2 * 24
    /// = 708 of the 880 available, while four would need 952.
    /// </summary>
    private static RectTransform Rewards(RectTransform rewards)
    {
        var row = rewards.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24;
        row.ChildAlignment = ChildAlignment.MiddleCentre;
        row.ControlChildWidth = false;
        row.ControlChildHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        return rewards;
    }

    // A line of text in the success card's column.
    private static Text Row(RectTransform column, string name, float height, string value, float size, Color32 colour, string font)
    {
        var text = UiKit.Label(UiKit.Node(name, column, Vector2.Zero, new Vector2(ContentWidth, height), Vector2.Zero), value, size, colour, font);
        text.BestFit = true;
        text.MaxSize = size;
        text.MinSize = 20;
        return text;
    }

    /// <summary>
    /// Builds one pill with its icon on the left and the amount on the right, both unset until the
    /// caller fills them. They meet exactly: the icon spans 14 to 86, and the amount, 124 wide and
    /// 10 from the right edge of 220, starts at 86. The icon stays null if the node's transform is
    /// not a RectTransform, hence the check below.
    /// </summary>
    private static RewardRow RewardRowTemplate(Transform parent)
    {
        var rect = UiKit.Node("RewardRow", parent, new Vector2(0.5f, 0.5f), new Vector2(220, 96), Vector2.Zero);
        UiKit.Card(rect, Palette.Cocoa, 48, shadow: false).RaycastTarget = false;
        var row = rect.GameObject.AddComponent<RewardRow>();
        row.icon = rect.GameObject.Transform is RectTransform r
            ? UiKit.Node("Icon", r, new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(14, 0), new Vector2(0, 0.5f)).GameObject.AddComponent<Image>()
            : null;
        if (row.icon is not null)
        {
            row.icon.PreserveAspect = true;
            row.icon.RaycastTarget = false;
        }
        row.amountText = UiKit.Label(UiKit.Node("Amount", rect, new Vector2(1, 0.5f), new Vector2(124, 80), new Vector2(-10, 0), new Vector2(1, 0.5f)),
            "", 42, Palette.Cream, Palette.TitleFont);
        return row;
    }

    /// <summary>
    /// A centred text whose top edge lies y below the card's top, so y = 50 with height 100 covers
    /// 50 to 150. The given font size is the upper limit: longer translations shrink towards 20, so
    /// sizes below 20 do not fit this helper.
    /// </summary>
    private static Text Line(RectTransform card, string name, float y, float height, string value, float size, Color32 colour, string font)
    {
        var text = UiKit.Label(UiKit.Node(name, card, new Vector2(0.5f, 0), new Vector2(ContentWidth, height), new Vector2(0, y), new Vector2(0.5f, 0)), value, size, colour, font);
        text.BestFit = true;
        text.MaxSize = size;
        text.MinSize = 20;
        return text;
    }
}
