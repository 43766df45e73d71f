/*
 * Signs the player in with the platform's games account and ties that account to the backend user.
 * SignInGPG authenticates and starts a routine that takes the server auth code and tries to link
 * it to the current user; when the link is refused, a second routine signs in with a fresh code
 * and loads that user's record. The steps share the spinner, and their waits on the backend run on
 * a budget of frame time, so a missing answer ends in a popup.
 */
using System.Collections;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Backend;

public sealed partial class FirebaseMono
{
    /// <summary>Signs in with the games account and links it to the backend user; switches to the account's user when it belongs to another.</summary>
    public void SignInGPG(GameObject? goSpinner, Action<bool>? callback)
    {
        spinner = goSpinner;
        ToggleSpinner(true);
        GPGHelper.service.Authenticate(success =>
        {
            // The callback hears only whether authentication worked; linking runs on in the
            // routine and reports through popups.
            StartRoutine(OnSignInGPGSuccess(success));
            callback?.Invoke(success);
        });
    }

    /// <summary>The other phone platform's entry point; nothing on the desktop.</summary>
    public void SignInGameCenter(GameObject? goSpinner, Action<bool>? callback)
    {
    }

    private IEnumerator OnSignInGPGSuccess(bool success)
    {
        yield return Wait.Seconds(1);
        var games = GPGHelper.service;
        if (!success)
        {
            Log.Warning("OnSignInGPGSuccess: failed");
            ToggleSpinner(false);
            OpenMessagePopup("TITLE_Error", "GPG_Error");
            yield break;
        }
        Log.Info($"OnSignInGPGSuccess: authenticated={games.IsAuthenticated} name={games.UserName}");
        var code = games.ServerAuthCode;
        GPGHelper.SetLoggedIn(true);
        // Without a server auth code there is nothing to link, so the routine ends with no popup,
        // though the games account already counts as logged in.
        if (code.Length == 0)
        {
            ToggleSpinner(false);
            yield break;
        }
        yield return LinkGPGToFirebase(code);
    }

    private IEnumerator LinkGPGToFirebase(string code)
    {
        if (auth?.CurrentUser is null)
        {
            ToggleSpinner(false);
            yield break;
        }
        BackendReply? reply = null;
        auth.LinkWithCode(code, r => reply = r);
        var timedOut = false;
        // WaitWithBudget reports whether the reply arrived, so timedOut is its negation. A reply
        // that comes after the budget only fills the local variable, and nothing acts on it.
        yield return WaitWithBudget(() => reply is not null, SignInBudgetSeconds, done => timedOut = !done);
        if (timedOut)
        {
            Log.Error("LinkWithCredentialAsync was canceled.");
            ToggleSpinner(false);
            OpenMessagePopup("TITLE_Error", "GPG_Error");
            yield break;
        }
        if (reply!.IsSuccess)
        {
            userCurrent = auth.CurrentUser;
            Log.Info($"LinkGPGToFirebase: linked to {UserId}");
            ToggleSpinner(false);
            OpenMessagePopup("TITLE_Success", "GPG_Success");
            yield break;
        }
        // Any refused link leads to the account switch, whatever error the reply carries. The
        // spinner stays on for it.
        Log.Warning("LinkWithCredentialAsync encountered an error: " + reply.Error);
        yield return SignInGPGFirebaseUserCR();
    }

    // The account belongs to another backend user: sign in as that user and take its cloud record.
    private IEnumerator SignInGPGFirebaseUserCR()
    {
        string? code = null;
        // The first code was already spent on the link attempt, so the sign-in asks for another.
        GPGHelper.service.GetAnotherServerAuthCode(c => code = c);
        var timedOut = false;
        yield return WaitWithBudget(() => !string.IsNullOrEmpty(code), SignInBudgetSeconds, done => timedOut = !done);
        if (timedOut)
        {
            Log.Error("SignInGPGFirebaseUserCR: timed out 1");
            ToggleSpinner(false);
            OpenMessagePopup("TITLE_Error", "CLOUDSAVE_Error");
            yield break;
        }
        // Null means no answer yet, "" means signed in, and other text is the reason for failure;
        // the wait below relies on null to tell silence from success.
        string? error = null;
        auth!.SignInWithCode(code!, e => error = e);
        yield return WaitWithBudget(() => error is not null, SignInBudgetSeconds, done => timedOut = !done);
        if (timedOut || error!.Length > 0 || auth.CurrentUser is null)
        {
            Log.Error("SignInGPGFirebaseUserCR: timed out 2" + (string.IsNullOrEmpty(error) ? "" : " (" + error + ")"));
            ToggleSpinner(false);
            OpenMessagePopup("TITLE_Error", "CLOUDSAVE_Error");
            yield break;
        }
        // AnonymousAuth signs out at start when no user id is stored, so the new id must be saved
        // for this session to be restored.
        SetPrefsUserId(UserId);
        userCurrent = auth.CurrentUser;
        Log.Info($"SignInGPGFirebaseUserCR: signed in as {UserId}");
        yield return GetPlayerData(true);
    }
}
