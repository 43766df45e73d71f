/*
 * Runs the account dialog from opening to its final message. Open creates the canvas and the
 * component, stores the service and the callback, and builds the controls. Submit sends the typed
 * account to the service; an error leaves the form open for another try, while success reports
 * true, hides the form and waits for the backend's popup message, which ShowOutcome displays with
 * the Done button. Cancel reports false and closes. Two flags keep order: one request at a time,
 * and one answer per dialog.
 */
using System.Numerics;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Media.Text;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Backend;

/// <summary>
/// The games-account dialog: a name and a password, signed in or created on the server. It stays open while
/// the backend links the account and shows how that ended.
/// </summary>
public sealed class AccountSignInDialog : Component
{
    public const string RootName = "AccountSignInDialog";

    /// <summary>
    /// Set by Open, as are the callback and, through Build, the controls; a component added any
    /// other way would hold nulls here.
    /// </summary>
    private GamesAccountService m_service = null!;
    private Action<bool> m_onDone = _ => { };
    private InputField m_name = null!;
    private InputField m_password = null!;
    private Text m_status = null!;
    private GameObject m_form = null!;
    private GameObject m_doneButton = null!;
    /// <summary>
    /// Set with the first answer and not reset, so the dialog takes no further submit after it.
    /// </summary>
    private bool m_answered;
    /// <summary>
    /// True from sending a request until its callback runs.
    /// </summary>
    private bool m_busy;

    /// <summary>Opens the dialog over everything; <paramref name="onDone"/> gets true once an account signed in, false when cancelled.</summary>
    public static AccountSignInDialog Open(GamesAccountService service, Action<bool> onDone)
    {
        var canvas = UiKit.Canvas(RootName, 900);
        var dialog = canvas.AddComponent<AccountSignInDialog>();
        dialog.m_service = service;
        dialog.m_onDone = onDone;
        // Comes after the service and callback are stored, so no button exists before what it
        // needs.
        dialog.Build(canvas.Transform);
        return dialog;
    }

    /// <summary>Tries the typed account: signs in, or creates it first when <paramref name="create"/>.</summary>
    public void Submit(bool create)
    {
        if (m_busy || m_answered)
            return;
        // Only the name is trimmed: " Ann " is sent as "Ann", while spaces in a password count as
        // typed.
        var name = m_name.Value.Trim();
        if (name.Length == 0 || m_password.Value.Length == 0)
        {
            ShowStatus(Term("ACCOUNT_Missing", "Please type your chef name and password."), Palette.Tomato);
            return;
        }
        // Set before the call: if the service answered at once, setting it afterwards would leave
        // the dialog busy for good.
        m_busy = true;
        ShowStatus(Term("ACCOUNT_Working", "Checking with the kitchen..."), Palette.Cinnamon);
        m_service.SignIn(new AccountCredential(name, m_password.Value, create), error =>
        {
            m_busy = false;
            // An empty string means success; any other text is shown to the player as it is.
            if (error.Length > 0)
            {
                ShowStatus(error, Palette.Tomato);
                return;
            }
            Answer(true);
            m_form.SetActive(false);
            ShowStatus(Term("ACCOUNT_Linking", "Signed in. Linking your kitchen..."), Palette.Basil);
            // Reached at most once per dialog, since Submit returns early after an answer, so the
            // handler is not added twice.
            if (FirebaseMono.Manager is { } backend)
                backend.MessagePopupRequested += ShowOutcome;
        });
    }

    public void Cancel()
    {
        // After a sign-in this does nothing, as the answer is already given, and the press just
        // closes the dialog.
        Answer(false);
        Close();
    }

    protected override void OnDestroy()
    {
        // Drops the handler so the backend does not call a destroyed dialog. Removing one that was
        // not added, as after a cancel, has no effect.
        if (!FirebaseMono.IsBeingDestroyed() && World.FindObjectOfType<FirebaseMono>() is { } backend)
            backend.MessagePopupRequested -= ShowOutcome;
    }

    private void ShowOutcome(string titleKey, string messageKey)
    {
        // Each key doubles as its own fallback, so an untranslated message shows its key. The
        // colour depends on the title key, not on the translated text.
        ShowStatus(Term(titleKey, titleKey) + "\n" + Term(messageKey, messageKey), titleKey == "TITLE_Success" ? Palette.Basil : Palette.Tomato);
        m_doneButton.SetActive(true);
    }

    private void Answer(bool signedIn)
    {
        if (m_answered)
            return;
        // Set before the callback runs, so a callback that cancels the dialog cannot cause a
        // second answer.
        m_answered = true;
        m_onDone(signedIn);
    }

    private void Close() => GameObject.Destroy(GameObject);

    private void ShowStatus(string text, Color32 colour)
    {
        m_status.Value = text;
        m_status.Color = colour;
    }

    /// <summary>
    /// Falls back both when there is no localisation service and when the key is unknown.
    /// </summary>
    private string Term(string key, string fallback) =>
        World.GetService<Localisation>() is { } loc && loc.Exists(key) ? loc.Translate(key) : fallback;

    private void Build(Transform canvas)
    {
        var scrim = UiKit.Fill("Scrim", canvas).GameObject.AddComponent<Image>();
        scrim.Color = Palette.Scrim;

        var card = UiKit.Node("Card", canvas, new Vector2(0.5f, 0.5f), new Vector2(920, 1140), Vector2.Zero);
        UiKit.Card(card, Palette.Paper, 48);
        var header = UiKit.Node("Header", card, new Vector2(0.5f, 0), new Vector2(920, 200), Vector2.Zero, new Vector2(0.5f, 0));
        UiKit.Card(header, Palette.Tomato, 48, shadow: false);
        UiKit.Label(UiKit.Node("Title", header, new Vector2(0.5f, 0), new Vector2(820, 100), new Vector2(0, 30), new Vector2(0.5f, 0)),
            Term("ACCOUNT_Title", "Chef account"), 72, Color32.White, Palette.TitleFont);
        UiKit.Label(UiKit.Node("Subtitle", header, new Vector2(0.5f, 0), new Vector2(820, 56), new Vector2(0, 128), new Vector2(0.5f, 0)),
            Term("ACCOUNT_Subtitle", "Keep your kitchen on every computer"), 36, Palette.Cream);

        // Ends at 240 + 560 = 800, exactly where the status text begins, so the status stays
        // readable when the form is hidden.
        m_form = UiKit.Node("Form", card, new Vector2(0.5f, 0), new Vector2(820, 560), new Vector2(0, 240), new Vector2(0.5f, 0)).GameObject;
        m_name = Field(m_form.Transform, "NameField", Term("ACCOUNT_Name", "Chef name"), 0, password: false);
        m_password = Field(m_form.Transform, "PasswordField", Term("ACCOUNT_Password", "Password (8 or more letters)"), 170, password: true);
        // The pivots pin each button's outer edge to the form's side: 820 - 2 * 395 leaves a gap
        // of 30 between them.
        UiKit.Button(m_form.Transform, "SignInButton", Term("ACCOUNT_SignIn", "Sign in"), new Vector2(0, 0), new Vector2(395, 110), new Vector2(0, 370),
            Palette.Basil, () => Submit(false)).PivotAt(Vector2.Zero);
        UiKit.Button(m_form.Transform, "CreateAccountButton", Term("ACCOUNT_Create", "New account"), new Vector2(1, 0), new Vector2(395, 110), new Vector2(0, 370),
            Palette.Apricot, () => Submit(true)).PivotAt(new Vector2(1, 0));

        m_status = UiKit.Label(UiKit.Node("Status", card, new Vector2(0.5f, 0), new Vector2(820, 150), new Vector2(0, 800), new Vector2(0.5f, 0)),
            Term("ACCOUNT_Hint", "Sign in with your chef account, or make a new one."), 38, Palette.Cinnamon);

        UiKit.Button(card, "CancelButton", Term("ACCOUNT_Cancel", "Not now"), new Vector2(0.5f, 0), new Vector2(400, 100), new Vector2(0, 990),
            Palette.Peach, Cancel, Palette.Cocoa).PivotAt(new Vector2(0.5f, 0)).GameObject.AddComponent<RegisterAsBackBtn>();
        // Takes the same place and size as Cancel. It calls Close directly because the answer was
        // given before ShowOutcome reveals it.
        var done = UiKit.Button(card, "DoneButton", Term("ACCOUNT_Done", "Done"), new Vector2(0.5f, 0), new Vector2(400, 100), new Vector2(0, 990),
            Palette.Basil, Close);
        done.PivotAt(new Vector2(0.5f, 0));
        m_doneButton = done.GameObject;
        m_doneButton.SetActive(false);
    }

    /// <summary>
    /// Puts a caption at the given top and the box 52 below it, 152 in all. The password field at
    /// 170 thus starts 18 after the name field ends.
    /// </summary>
    private static InputField Field(Transform form, string name, string hint, float top, bool password)
    {
        UiKit.Label(UiKit.Node(name + "Caption", form, new Vector2(0, 0), new Vector2(820, 44), new Vector2(8, top), Vector2.Zero),
            hint, 34, Palette.Cinnamon, Palette.BoldFont, HorizontalAlignment.Left);
        var box = UiKit.Node(name, form, new Vector2(0, 0), new Vector2(820, 100), new Vector2(0, top + 52), Vector2.Zero);
        var face = UiKit.Card(box, Palette.Cream, 30, shadow: false);
        var field = box.GameObject.AddComponent<InputField>();
        // The box's card serves as the field's graphic, so the whole cream area belongs to the
        // input.
        field.TargetGraphic = face;
        field.IsPassword = password;
        field.CharacterLimit = password ? 256 : 64;
        field.TextComponent = UiKit.Label(UiKit.Fill(name + "Text", box, 26), "", 44, Palette.Cocoa, Palette.BodyFont, HorizontalAlignment.Left);
        return field;
    }
}

/// <summary>
/// Lets a button's pivot be set within the expression that creates it, by handing the same button
/// back. The cast throws if the button's transform is not a RectTransform.
/// </summary>
internal static class ButtonPlacement
{
    public static Button PivotAt(this Button button, Vector2 pivot)
    {
        ((RectTransform)button.Transform).Pivot = pivot;
        return button;
    }
}
