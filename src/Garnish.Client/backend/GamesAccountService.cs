using System.Text;
using System.Text.Json.Nodes;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Backend;

/// <summary>
/// The games account of the desktop: a name and password kept by the server. Authenticating asks the player
/// through <see cref="Prompt"/> (the sign-in dialog) and yields a one-time server authentication code.
/// </summary>
public sealed class GamesAccountService
{
    private AccountCredential? m_credential;

    /// <summary>Asks the player for a credential; it calls <see cref="SignIn"/> until one works, then the callback with the outcome.</summary>
    public Action<GamesAccountService, Action<bool>> Prompt { get; set; } = (service, onDone) => Scenes.Backend.AccountSignInDialog.Open(service, onDone);

    public bool IsAuthenticated => m_credential is not null;
    public string UserName => m_credential?.Name ?? "";

    /// <summary>The code of the last authentication; "" when there is none.</summary>
    public string ServerAuthCode { get; private set; } = "";

    /// <summary>Authenticates the local player with the dialog.</summary>
    public void Authenticate(Action<bool> onDone) => Prompt(this, onDone);

    /// <summary>Without a dialog only an account already entered this run can sign in; otherwise nothing happens.</summary>
    public void AuthenticateSilently()
    {
        if (m_credential is null)
            Log.Info("GPGHelper: no account entered yet; the silent sign-in waits for the player");
    }

    /// <summary>Tries one credential (creating the account first when asked); the error text is empty on success.</summary>
    public void SignIn(AccountCredential credential, Action<string> onDone)
    {
        if (FirebaseHelper.Init() is not { } app)
        {
            onDone("no backend");
            return;
        }
        if (!credential.CreateAccount)
        {
            RequestCode(app, credential, onDone);
            return;
        }
        app.Send(HttpMethod.Post, "auth/accounts", Body(credential), reply =>
        {
            if (!reply.IsSuccess)
                onDone(reply.Error);
            else
                RequestCode(app, credential with { CreateAccount = false }, onDone);
        });
    }

    /// <summary>Asks the server for a fresh code with the account entered before; "" when that fails.</summary>
    public void GetAnotherServerAuthCode(Action<string> onCode)
    {
        if (FirebaseHelper.Init() is not { } app || m_credential is not { } credential)
        {
            onCode("");
            return;
        }
        RequestCode(app, credential, error => onCode(error.Length == 0 ? ServerAuthCode : ""));
    }

    private void RequestCode(BackendApp app, AccountCredential credential, Action<string> onDone) =>
        app.Send(HttpMethod.Post, "auth/accounts/code", Body(credential), reply =>
        {
            var code = CloudJson.Text(reply.Json is JsonObject answer ? answer["code"] : null);
            if (!reply.IsSuccess || string.IsNullOrEmpty(code))
            {
                onDone(reply.IsSuccess ? "the account answer is malformed" : reply.Error);
                return;
            }
            m_credential = credential;
            ServerAuthCode = code;
            onDone("");
        });

    private static string Body(AccountCredential credential) =>
        new JsonObject { ["name"] = credential.Name, ["password"] = credential.Password }.ToJsonString();
}
