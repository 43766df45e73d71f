using System.Collections;
using System.Globalization;
using Garnish.Client.Analytics;
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Engine.Objects;
using Garnish.Engine.Routines;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.UI;

/// <summary>
/// Sharing on the desktop: the picture (a submitted plate, the profile picture) is saved into the pictures
/// folder, and the message with the invite link goes on the clipboard, ready to paste wherever the player likes.
/// </summary>
public static class DesktopShare
{
    /// <summary>The network shares are reported under.</summary>
    public const string NetworkName = "desktop";

    /// <summary>The longest wait for a picture still being uploaded.</summary>
    public const float UploadWaitSeconds = 10;

    public const string InviteUrlMark = "[APP_INVITE_URL]";

    public enum Kind
    {
        SubmittedPlate,
        ProfilePic,
    }

    /// <summary>Shares a picture of <paramref name="kind"/>; the spinner shows meanwhile.</summary>
    public static void Share(Kind kind, GameObject? spinner)
    {
        if (SceneMono.IsBeingDestroyed() || SceneMono.Manager is not { } owner) return;
        owner.StartRoutine(ShareRoutine(kind, spinner));
    }

    private static IEnumerator ShareRoutine(Kind kind, GameObject? spinner)
    {
        spinner?.SetActive(true);
        var world = World.Current!;
        var backend = FirebaseMono.IsBeingDestroyed() ? null : world.FindObjectOfType<FirebaseMono>();
        var waited = 0f;
        while (backend is { IsUploadingImage: true } && waited < UploadWaitSeconds)
        {
            waited += world.Time.DeltaTime;
            yield return null;
        }
        var term = kind == Kind.SubmittedPlate ? "Notifications/Share_ChallengeSubmit_001" : "Notifications/Share_ProfilePhoto_001";
        var text = world.GetService<Localisation>()?.Translate(term) ?? term;
        var address = (kind == Kind.SubmittedPlate ? backend?.LastUploadedImage : backend?.ProfilePicUrl) ?? "";
        var message = (text + " " + InviteUrlMark).Replace(InviteUrlMark, InviteLink(Social.GetSocialMono.IsBeingDestroyed() ? "" : Social.GetSocialMono.Manager?.UserId ?? "", address, text), StringComparison.Ordinal);
        SavePicture(world, kind);
        if (world.GetService<Clipboard>() is { } clipboard)
            clipboard.Copy(message);
        else
            Log.Warning("[DesktopShare] no clipboard in this run; the message was not copied");
        if (!AnalyticsMono.IsBeingDestroyed())
            ManagerCollections.Instance?.Get<AnalyticsConditions>()?.SocialShare(NetworkName, kind.ToString());
        spinner?.SetActive(false);
    }

    /// <summary>The invite link: the game's page, with the inviting player's invite code and the picture and words to show with it.</summary>
    public static string InviteLink(string inviteCode, string picture, string description) =>
        AppVersion.StorePageUrl + "?ref=" + Uri.EscapeDataString(inviteCode) + "&image=" + Uri.EscapeDataString(picture)
        + "&description=" + Uri.EscapeDataString(description);

    // The local copy of the picture goes into the pictures folder; a picture that is not there is only logged.
    private static void SavePicture(World world, Kind kind)
    {
        if (world.GetService<AppPaths>() is not { } paths) return;
        var source = kind == Kind.SubmittedPlate
            ? paths.InData("/Snapshots/" + (ChallengeMono.IsBeingDestroyed() ? "" : ChallengeMono.Manager?.GetCurrChallengeId() ?? "") + ".jpg")
            : paths.InData("/ProfilePic.jpg");
        if (!File.Exists(source))
        {
            Log.Warning($"[DesktopShare] no picture at {source}; only the message is shared");
            return;
        }
        try
        {
            Directory.CreateDirectory(paths.PicturesFolder);
            var target = Path.Combine(paths.PicturesFolder, $"Garnish-{kind}-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.jpg");
            File.Copy(source, target, overwrite: true);
            Log.Info($"[DesktopShare] picture saved to {target}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[DesktopShare] the picture could not be saved to {paths.PicturesFolder}: {e.Message}");
        }
    }
}
