using System.Collections;
using System.Text.Json.Nodes;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Storage;
using Garnish.Client.UI;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Social;

/// <summary>
/// The referral-and-invites service, on the game's own server: the player's invite code (the "ref" of their
/// invite link), redeeming a friend's code, and the count of players the player's code brought in.
/// </summary>
public sealed class GetSocialMono : MonoManager<GetSocialMono>
{
    public const string CodePath = "invites/code";
    public const string RedeemPath = "invites/redeem";
    public const string ReferredPath = "invites/referred";

    /// <summary>Saved once a start code has had the server's last word, so it is not sent again.</summary>
    public const string RedeemedSave = "inviteRedeemed";

    /// <summary>The player's invite code; null until the server gave it.</summary>
    public string? InviteCode { get; private set; }

    /// <summary>What stands for the player in invite links: the invite code.</summary>
    public string UserId => InviteCode ?? "";

    public bool IsInitialised => InviteCode is not null;

    protected override void Start()
    {
        base.Start();
        StartRoutine(Initialise());
    }

    private IEnumerator Initialise()
    {
        yield return Wait.Until(() => SignedIn is not null);
        Send(HttpMethod.Get, CodePath, null, reply =>
        {
            if (reply.IsSuccess && CloudJson.Text(reply.Json?["code"]) is { Length: > 0 } code)
                InviteCode = code;
            else
                Log.Warning($"[GetSocialMono] no invite code from the server: {reply.Error}");
        });
        if (World.GetService<InviteStart>() is { } start && DataStorage.Manager is { } storage && !storage.DoesFileExist(RedeemedSave, ".dat"))
            Redeem(start.Code, error =>
            {
                if (error.Length == 0)
                    Log.Info($"[GetSocialMono] invite code {start.Code} redeemed");
                else
                    Log.Warning($"[GetSocialMono] invite code {start.Code} not redeemed: {error}");
            });
    }

    /// <summary>
    /// Redeems a friend's code: <paramref name="onDone"/> hears "" when the server recorded it, or why not (an
    /// unknown code, the player's own, a second code). Only a network failure leaves it to be tried again.
    /// </summary>
    public void Redeem(string code, Action<string> onDone)
    {
        Send(HttpMethod.Post, RedeemPath, new JsonObject { ["code"] = code.Trim() }.ToJsonString(), reply =>
        {
            if (!reply.IsNetworkError && DataStorage.Manager is { } storage)
                storage.SaveFile(true, RedeemedSave);
            onDone(reply.Error);
        });
    }

    /// <summary>The number of players who redeemed the player's code, or the failure's message.</summary>
    public void QueryReferredUsers(Action<int> onSuccess, Action<string> onFailure) =>
        Send(HttpMethod.Get, ReferredPath, null, reply =>
        {
            var count = CloudJson.Scalar(reply.Json?["count"]) switch
            {
                int small => small,
                long large when large <= int.MaxValue => (int)large,
                _ => -1,
            };
            if (reply.IsSuccess && count >= 0)
                onSuccess(count);
            else
                onFailure(reply.IsSuccess ? "the server's answer has no count" : reply.Error);
        });

    /// <summary>Shares what <paramref name="rect"/> covers on screen with <paramref name="description"/> and the invite link.</summary>
    public void ShareWithCaptureRect(RectTransform rect, string description, GameObject? spinner) =>
        DesktopShare.ShareCapture(rect, description, spinner);

    private static BackendApp? SignedIn =>
        !FirebaseMono.IsBeingDestroyed() && FirebaseMono.Manager?.auth is { CurrentUser: not null } app ? app : null;

    private static void Send(HttpMethod method, string path, string? body, Action<BackendReply> onDone)
    {
        if (SignedIn is not { } app)
        {
            onDone(new BackendReply(0, "", "not signed in to the server", IsNetworkError: true));
            return;
        }
        app.Send(method, path, body, onDone);
    }
}
