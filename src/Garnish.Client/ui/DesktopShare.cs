using System.Collections;
using System.Globalization;
using Garnish.Client.Analytics;
using Garnish.Client.Backend;
using Garnish.Client.Challenges;
using Garnish.Client.Core;
using Garnish.Engine.Capture;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Routines;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.UI;

/// <summary>
/// Sharing on the desktop: the picture (a submitted plate, the profile picture, a capture of part of the screen)
/// is saved into the pictures folder, the message with the invite link goes on the clipboard, ready to paste
/// wherever the player likes, and a popup says where each went.
/// </summary>
public static class DesktopShare
{
    /// <summary>The network shares are reported under.</summary>
    public const string NetworkName = "desktop";

    /// <summary>The longest wait for a picture still being uploaded.</summary>
    public const float UploadWaitSeconds = 10;

    /// <summary>Where a screen capture is kept before it is shared, in the data folder.</summary>
    public const string CaptureFile = "/share_image.jpg";

    public const int CaptureQuality = 90;

    public const string TitleTerm = "SHARE_Title";
    public const string PictureSavedTerm = "SHARE_PictureSaved";
    public const string NoPictureTerm = "SHARE_NoPicture";
    public const string MessageCopiedTerm = "SHARE_MessageCopied";
    public const string NoClipboardTerm = "SHARE_NoClipboard";

    public enum Kind
    {
        SubmittedPlate,
        ProfilePic,
        ChallengeResults,
    }

    /// <summary>Shares a picture of <paramref name="kind"/> (a plate or the profile picture); the spinner shows meanwhile.</summary>
    public static void Share(Kind kind, GameObject? spinner)
    {
        if (SceneMono.IsBeingDestroyed() || SceneMono.Manager is not { } owner) return;
        owner.StartRoutine(ShareRoutine(kind, spinner));
    }

    /// <summary>
    /// Shares what <paramref name="rect"/> covers on screen with <paramref name="description"/>: the capture is
    /// uploaded first when the player is signed in, so that the invite link can carry the picture's address.
    /// </summary>
    public static void ShareCapture(RectTransform rect, string description, GameObject? spinner)
    {
        if (SceneMono.IsBeingDestroyed() || SceneMono.Manager is not { } owner) return;
        owner.StartRoutine(CaptureRoutine(rect, description, spinner));
    }

    private static IEnumerator ShareRoutine(Kind kind, GameObject? spinner)
    {
        spinner?.SetActive(true);
        var world = World.Current!;
        var backend = Backend(world);
        var waited = 0f;
        while (backend is { IsUploadingImage: true } && waited < UploadWaitSeconds)
        {
            waited += world.Time.DeltaTime;
            yield return null;
        }
        var term = kind == Kind.SubmittedPlate ? "Notifications/Share_ChallengeSubmit_001" : "Notifications/Share_ProfilePhoto_001";
        var text = world.GetService<Localisation>()?.Translate(term) ?? term;
        var address = (kind == Kind.SubmittedPlate ? backend?.LastUploadedImage : backend?.ProfilePicUrl) ?? "";
        var source = world.GetService<AppPaths>() is { } paths
            ? paths.InData(kind == Kind.SubmittedPlate
                ? "/Snapshots/" + (ChallengeMono.IsBeingDestroyed() ? "" : ChallengeMono.Manager?.GetCurrChallengeId() ?? "") + ".jpg"
                : "/ProfilePic.jpg")
            : null;
        Deliver(world, kind, source, text, address);
        spinner?.SetActive(false);
    }

    private static IEnumerator CaptureRoutine(RectTransform rect, string description, GameObject? spinner)
    {
        var world = World.Current!;
        // The capture is of the frame as the player sees it; the spinner only shows once it is taken.
        RgbImage? image = null;
        var answered = false;
        ScreenCapture.For(world).CaptureReference(Outward(rect.WorldRect), shot => (image, answered) = (shot, true));
        yield return Wait.Until(() => answered);
        spinner?.SetActive(true);
        string? source = null;
        if (image is not null && world.GetService<AppPaths>() is { } paths)
        {
            var path = paths.InData(CaptureFile);
            bool? written = null;
            ScreenCapture.WriteJpegInBackground(world, image, path, CaptureQuality, ok => written = ok);
            yield return Wait.Until(() => written is not null);
            if (written == true)
                source = path;
        }
        var address = "";
        if (source is not null && Backend(world) is { auth.CurrentUser: not null } backend)
        {
            string? uploaded = null;
            backend.UploadToStorage(source, null, (error, url) => uploaded = error.Length == 0 ? url : "", null, StorageType.Other);
            yield return Wait.Until(() => uploaded is not null);
            address = uploaded!;
        }
        Deliver(world, Kind.ChallengeResults, source, description, address);
        spinner?.SetActive(false);
    }

    // Left and top rounded down, right and bottom up: the capture holds every pixel the rectangle touches.
    private static RectF Outward(RectF r)
    {
        var left = MathF.Floor(r.X);
        var top = MathF.Floor(r.Y);
        return new RectF(left, top, MathF.Ceiling(r.Right) - left, MathF.Ceiling(r.Bottom) - top);
    }

    private static FirebaseMono? Backend(World world) => FirebaseMono.IsBeingDestroyed() ? null : world.FindObjectOfType<FirebaseMono>();

    // The picture to the pictures folder, the message to the clipboard, the share counted, and the player told.
    private static void Deliver(World world, Kind kind, string? source, string text, string address)
    {
        var message = text + " " + InviteLink(Social.GetSocialMono.IsBeingDestroyed() ? "" : Social.GetSocialMono.Manager?.UserId ?? "", address, text);
        var saved = source is null ? null : SavePicture(world, kind, source);
        var copied = false;
        if (world.GetService<Clipboard>() is { } clipboard)
            copied = clipboard.Copy(message);
        else
            Log.Warning("[DesktopShare] no clipboard in this run; the message was not copied");
        if (!AnalyticsMono.IsBeingDestroyed())
            ManagerCollections.Instance?.Get<AnalyticsConditions>()?.SocialShare(NetworkName, kind.ToString());
        var localisation = world.GetService<Localisation>();
        string Term(string term) => localisation?.Translate(term) is { Length: > 0 } translated ? translated : term;
        var where = saved is null ? Term(NoPictureTerm) : string.Format(CultureInfo.InvariantCulture, Term(PictureSavedTerm), Path.GetDirectoryName(saved));
        MessagePopupController.Open(TitleTerm, where + "\n" + Term(copied ? MessageCopiedTerm : NoClipboardTerm));
    }

    /// <summary>The invite link: the game's page, with the inviting player's invite code and the picture and words to show with it.</summary>
    public static string InviteLink(string inviteCode, string picture, string description) =>
        AppVersion.StorePageUrl + "?ref=" + Uri.EscapeDataString(inviteCode) + "&image=" + Uri.EscapeDataString(picture)
        + "&description=" + Uri.EscapeDataString(description);

    // The copy in the pictures folder, or null when there was no picture or it could not be written (logged).
    private static string? SavePicture(World world, Kind kind, string source)
    {
        if (world.GetService<AppPaths>() is not { } paths) return null;
        if (!File.Exists(source))
        {
            Log.Warning($"[DesktopShare] no picture at {source}; only the message is shared");
            return null;
        }
        try
        {
            Directory.CreateDirectory(paths.PicturesFolder);
            var target = Path.Combine(paths.PicturesFolder, $"Garnish-{kind}-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.jpg");
            File.Copy(source, target, overwrite: true);
            Log.Info($"[DesktopShare] picture saved to {target}");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[DesktopShare] the picture could not be saved to {paths.PicturesFolder}: {e.Message}");
            return null;
        }
    }
}
