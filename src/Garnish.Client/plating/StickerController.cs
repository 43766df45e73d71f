using System.Collections;
using Garnish.Client.Submission;
using Garnish.Engine.Capture;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Routines;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Plating;

/// <summary>
/// The editor over the framed view, and the photograph of it: the drawn screen cropped to the framing guide,
/// with the editor's own controls hidden, written as a JPEG off the main thread.
/// </summary>
public sealed class StickerController : Component
{
    /// <summary>The framing guide, in reference units of the 1080 x 1920 canvas: what the photograph holds.</summary>
    public RectF guide;

    /// <summary>Hidden while the photograph is taken.</summary>
    public List<GameObject> thingsToHide = new();

    public bool isProfile;
    public int newWidth, newHeight;

    private Action<Picture?>? m_callback;

    /// <summary>Raised on the main thread when a photograph could not be written, with the reason.</summary>
    public event Action<string>? OnCaptureFailed;

    public bool IsProfile => isProfile;

    /// <summary>
    /// Photographs the framed view to the loaded challenge's plate photograph; <paramref name="callback"/> gets the
    /// picture as the file holds it, or null when it could not be written.
    /// </summary>
    public void SaveEditedChallengePic(Action<Picture?> callback)
    {
        m_callback = callback;
        SetHidden(true);
        StartRoutine(TakePictureCR(SnapshotPaths.ImageFilename(World), isProfilePic: false));
    }

    public IEnumerator TakePictureCR(string savePath, bool isProfilePic)
    {
        RgbImage? image = null;
        var answered = false;
        ScreenCapture.For(World).CaptureReference(guide, shot => (image, answered) = (shot, true));
        yield return Wait.Until(() => answered);
        SetHidden(false);
        if (image is null || savePath.Length == 0)
        {
            Fail(savePath, "the framing guide lies outside the screen");
            yield break;
        }
        (newWidth, newHeight) = (image.Width, image.Height);
        bool? written = null;
        ScreenCapture.WriteJpegInBackground(World, image, savePath, SnapshotPaths.Quality, ok => written = ok);
        yield return Wait.Until(() => written is not null);
        if (written != true)
        {
            Fail(savePath, "the picture could not be written");
            yield break;
        }
        Log.Info(string.Format("Saved picture to {0}", savePath));
        // What is shown is what the file holds, so the player sees the photograph the judges will.
        Picture picture;
        try
        {
            picture = Picture.Decode(Path.GetFileName(savePath), File.ReadAllBytes(savePath));
        }
        catch (IOException failure)
        {
            Fail(savePath, failure.Message);
            yield break;
        }
        m_callback?.Invoke(picture);
    }

    private void Fail(string path, string reason)
    {
        Log.Error($"[StickerController] No photograph at {path}: {reason}");
        OnCaptureFailed?.Invoke(reason);
        m_callback?.Invoke(null);
    }

    private void SetHidden(bool hidden)
    {
        foreach (var thing in thingsToHide)
            thing.SetActive(!hidden);
    }
}
