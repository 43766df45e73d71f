/*
 * Registers and builds three help overlays: the question list, the contact form and a text page.
 * Each build method gets its card and controller from Screen, lays its parts out from the card's
 * top edge downwards, and hands the controller the fields, labels and lists it works with. Field
 * and Question are the shared pieces; Question is passed to the FAQ controller as a factory, so
 * question cards are made later and not by BuildFaq. The buttons call back into the controllers,
 * and the scene names come from HelpShiftMono, so opening and registering use the same constants.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.Scenes.Shell;
using Garnish.Client.UI;
using Garnish.Client.UI.Help;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Help;

/// <summary>
/// The help screens over the settings: the questions with their search, the contact form and the game's pages.
/// Each is a card of <see cref="CardSize"/> with its title on top and the close button at its corner.
/// </summary>
public static class HelpScenes
{
    // Over the settings panel they open from, under the message popup.
    public const int Order = 85;

    /// <summary>
    /// Taken from the popup kit so that the height sums below follow the card that Overlay makes.
    /// </summary>
    private static readonly Vector2 CardSize = PopupKit.OverlayCardSize;
    private const float ContentWidth = 880;
    private const float TitleTop = 50;
    private const float BodyTop = 190;
    private static readonly Vector2 FieldSize = new(ContentWidth, 100);
    private static readonly Vector2 FooterButtonSize = new(520, 110);
    private const float FooterHeight = 190;
    private const float QuestionHeight = 100;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(HelpShiftMono.FaqSceneName, BuildFaq);
        scenes.Register(HelpShiftMono.ContactSceneName, BuildContact);
        scenes.Register(HelpShiftMono.PageSceneName, BuildPage);
    }

    /// <summary>
    /// Gives the three screens the same sorting order and translates the title term. The new()
    /// constraint lets the kit create the controller of type T.
    /// </summary>
    private static T Screen<T>(string name, string titleTerm, out RectTransform card, out Text title) where T : OverlayScreen, new()
        => PopupKit.Overlay<T>(name, Order, ShellText.Term(titleTerm), out card, out title);

    private static IEnumerator? BuildFaq(Scene scene)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var faq = Screen<FaqController>("Faq", "FAQ_Title", out var card, out _);
        faq.searchField = Field(card, "FaqSearch", "FAQ_Search", BodyTop, 120);
        UiKit.Picture(UiKit.Node("FaqSearchIcon", faq.searchField.Transform, new Vector2(1, 0.5f), new Vector2(64, 64), new Vector2(-50, 0)), assets.GetSprite("icon_search"));

        // The list takes what is left between the search field and the footer: it starts at 190 +
        // 100 + 30 = 320 and ends 190 above the card's bottom, where the contact button has its
        // strip.
        var listTop = BodyTop + FieldSize.Y + 30;
        var page = UiKit.Node("FaqList", card, new Vector2(0.5f, 0), new Vector2(ContentWidth, CardSize.Y - listTop - FooterHeight), new Vector2(0, listTop), new Vector2(0.5f, 0));
        faq.listParent = UiKit.ScrollingColumn(page);
        // Placed on the page and not in the scrolling column, so the notice takes no room among
        // the questions and does not scroll with them.
        var notice = UiKit.Label(UiKit.Node("FaqNoResults", page, new Vector2(0.5f, 0), new Vector2(ContentWidth - 80, 200), new Vector2(0, 60), new Vector2(0.5f, 0)),
            ShellText.Term("FAQ_NoResults"), 40, Palette.Cinnamon, Palette.BoldFont);
        faq.noResults = notice.GameObject;
        faq.itemTemplate = Question;

        // Half the footer height up from the bottom edge, which puts the button in the middle of
        // the footer strip.
        var contact = UiKit.Button(card, "FaqContactButton", ShellText.Term("FAQ_Contact"), new Vector2(0.5f, 1), FooterButtonSize,
            new Vector2(0, -FooterHeight / 2), Palette.Butter, faq.OpenContact, Palette.Cocoa);
        UiKit.Picture(UiKit.Node("FaqContactIcon", contact.Transform, new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(60, 0)), assets.GetSprite("icon_contact"));
        return null;
    }

    private static IEnumerator? BuildContact(Scene scene)
    {
        var contact = Screen<ContactController>("Contact", "CONTACT_Title", out var card, out _);
        contact.emailField = Field(card, "ContactEmail", "CONTACT_Email", BodyTop, 254);
        // The limit comes from the controller, so the field and the controller share one number.
        // The box starts at 190 + 100 + 40 = 330 and ends at 1030; the status line starts at 1070,
        // leaving a gap of 40.
        contact.messageField = Field(card, "ContactMessage", "CONTACT_Message", BodyTop + FieldSize.Y + 40, ContactController.MaxMessageChars, height: 700);
        contact.status = UiKit.Label(UiKit.Node("ContactStatus", card, new Vector2(0.5f, 0), new Vector2(ContentWidth, 160), new Vector2(0, BodyTop + FieldSize.Y + 780), new Vector2(0.5f, 0)),
            "", 40, Palette.Cocoa, Palette.BoldFont);
        contact.infoColor = Palette.Cinnamon;
        contact.problemColor = Palette.Cocoa;
        UiKit.Button(card, "ContactSendButton", ShellText.Term("CONTACT_Send"), new Vector2(0.5f, 1), FooterButtonSize,
            new Vector2(0, -FooterHeight / 2), Palette.Butter, contact.Send, Palette.Cocoa);
        return null;
    }

    private static IEnumerator? BuildPage(Scene scene)
    {
        var page = Screen<PageController>("Page", "", out var card, out var title);
        // The other two screens discard the title label because their heading is fixed. Here the
        // controller keeps it, since heading and body depend on the page being shown.
        page.title = title;
        // With no footer button on this screen the text area may run down to 60 above the card's
        // bottom.
        var area = UiKit.Node("PageArea", card, new Vector2(0.5f, 0), new Vector2(ContentWidth, CardSize.Y - BodyTop - 60), new Vector2(0, BodyTop), new Vector2(0.5f, 0));
        var column = UiKit.ScrollingColumn(area);
        var body = UiKit.Label(UiKit.Node("PageBody", column, new Vector2(0.5f, 0), new Vector2(ContentWidth, 0), Vector2.Zero), "", 38, Palette.Cocoa,
            Palette.BodyFont, HorizontalAlignment.Left, VerticalAlignment.Top);
        body.LineSpacing = 1.15f;
        page.body = body;
        return null;
    }

    // A text field with its placeholder term: a rounded cream box the width of the content.
    private static InputField Field(RectTransform card, string name, string placeholderTerm, float top, int limit, float height = 100)
    {
        var box = UiKit.Node(name, card, new Vector2(0.5f, 0), new Vector2(FieldSize.X, height), new Vector2(0, top), new Vector2(0.5f, 0));
        var face = UiKit.Card(box, Palette.Cream, 30, shadow: false);
        var field = box.GameObject.AddComponent<InputField>();
        field.TargetGraphic = face;
        field.CharacterLimit = limit;
        // Boxes taller than the standard 100 start their text at the top, others centre it: the
        // message box with 700 gets Top, the email box with 100 gets Middle. The height
        // parameter's default repeats FieldSize.Y, so change both together or one-line fields may
        // switch to Top.
        var v = height > FieldSize.Y ? VerticalAlignment.Top : VerticalAlignment.Middle;
        field.TextComponent = UiKit.Label(UiKit.Fill(name + "Text", box, 28), "", 40, Palette.Cocoa, Palette.BodyFont, HorizontalAlignment.Left, v);
        // Same inset, size and alignment as the typed text, so the text does not jump when it
        // takes the placeholder's place.
        field.Placeholder = UiKit.Label(UiKit.Fill(name + "Placeholder", box, 28), ShellText.Term(placeholderTerm), 40, Palette.Cinnamon, Palette.BodyFont, HorizontalAlignment.Left, v);
        return field;
    }

    // A question card: the question, and under it its answer once tapped.
    private static FaqItem Question(RectTransform list, FaqEntry entry)
    {
        var rect = UiKit.Node("FaqItem_" + entry.Id, list, new Vector2(0.5f, 0), new Vector2(ContentWidth, QuestionHeight), Vector2.Zero, new Vector2(0.5f, 0));
        var face = UiKit.Card(rect, Palette.Cream, 30, shadow: false);
        // The layout group stacks question and answer and sets their heights, so the card's
        // content can grow when the answer is shown.
        var stack = rect.GameObject.AddComponent<VerticalLayoutGroup>();
        stack.Padding = new UiPadding(28, 28, 6, 20);
        stack.ControlChildWidth = true;
        stack.ChildForceExpandWidth = true;
        stack.ControlChildHeight = true;
        stack.ChildForceExpandHeight = false;
        var question = UiKit.Label(UiKit.Node("FaqQuestion_" + entry.Id, rect, new Vector2(0, 0), new Vector2(ContentWidth, QuestionHeight), Vector2.Zero),
            ShellText.Term(entry.QuestionTerm), 40, Palette.Cocoa, Palette.BoldFont, HorizontalAlignment.Left);
        // Holds the question at its usual height, whether the answer below it is open or closed.
        question.GameObject.AddComponent<LayoutElement>().PreferredHeight = QuestionHeight;
        var answer = UiKit.Label(UiKit.Node("FaqAnswer_" + entry.Id, rect, new Vector2(0, 0), new Vector2(ContentWidth, 0), Vector2.Zero),
            ShellText.Term(entry.AnswerTerm), 36, Palette.Cinnamon, Palette.BodyFont, HorizontalAlignment.Left, VerticalAlignment.Top);
        // The answer starts closed. The item keeps its object, and the button added below calls
        // Toggle on a tap anywhere on the card.
        answer.GameObject.SetActive(false);
        var item = rect.GameObject.AddComponent<FaqItem>();
        item.entry = entry;
        item.answer = answer.GameObject;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.Add(item.Toggle);
        return item;
    }
}
