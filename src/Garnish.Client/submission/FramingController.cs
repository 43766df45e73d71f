using Garnish.Client.Audio;
using Garnish.Client.Plating;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.Submission;

/// <summary>
/// The framing step: photo mode with its composition grids, the shutter that hands over to the editor over the
/// framed view, and the confirm that takes the photograph and opens the way to the submit step.
/// </summary>
public sealed class FramingController : Component
{
    public const string ShutterSound = "CameraShutter";
    public const string GridSound = "UI_Click_Subtle_mono";

    public GameObject? confirmGroup;
    public GameObject? photoGroup;
    public CameraHandler? handler;
    public List<GameObject> grids = new();

    /// <summary>Parallel to <see cref="grids"/>: the toggle's icon of each grid.</summary>
    public List<GameObject> gridIcons = new();
    public int currGridIndex;

    /// <summary>Shows the photograph once taken.</summary>
    public Image? forSubmission;
    public StickerController? stickerController;

    /// <summary>Runs once a photograph is taken and shown: the screen moves on to the submit step.</summary>
    public Action? onPhotoReady;

    private Plating.Plating? m_plating;

    protected override void OnEnable()
    {
        if (!Plating.Plating.IsBeingDestroyed() && Plating.Plating.Manager is { } plating)
        {
            m_plating = plating;
            plating.OnUpdatePlateSequence += OnSequence;
        }
    }

    protected override void OnDisable()
    {
        if (m_plating is not null && !Plating.Plating.IsBeingDestroyed())
            m_plating.OnUpdatePlateSequence -= OnSequence;
        m_plating = null;
    }

    private void OnSequence(PlatingSequence sequence)
    {
        if (sequence == PlatingSequence.Frame)
            PhotoMode(true);
        else
        {
            // Outside framing neither the shutter nor the confirm belongs on screen.
            photoGroup?.SetActive(false);
            confirmGroup?.SetActive(false);
        }
    }

    public void PhotoMode(bool isEnable)
    {
        photoGroup?.SetActive(isEnable);
        confirmGroup?.SetActive(!isEnable);
        // Framing again starts the decoration over; the bar follows the pantry as it is now.
        if (isEnable)
            stickerController?.ClearAllStickers();
        else
            stickerController?.SortStickerList();
        // The camera moves only while framing; the editor works on a fixed view.
        handler?.UpdateAllowDrag(isEnable);
    }

    /// <summary>The shutter: the view is kept as it is, and the editor over it takes over.</summary>
    public void TakeScreenshot()
    {
        try
        {
            Directory.CreateDirectory(SnapshotPaths.SnapshotFolder(World));
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // The photograph itself reports the failure when it cannot be written.
            Log.Warning($"[FramingController] Cannot create {SnapshotPaths.SnapshotFolder(World)}: {failure.Message}");
        }
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayTrack(ShutterSound);
        PhotoMode(false);
    }

    /// <summary>The confirm: the photograph is taken from the edited view.</summary>
    public void PrepareForSubmission() => stickerController?.SaveEditedChallengePic(GetImage);

    public void GetImage(Picture? picture)
    {
        if (picture is null)
            return;
        if (forSubmission is not null)
        {
            var pivot = forSubmission.Rect is { } rect ? rect.Pivot : new System.Numerics.Vector2(0.5f, 0.5f);
            forSubmission.Sprite = new Sprite(picture.Name, picture, new RectF(0, 0, picture.Width, picture.Height), pivot, Sprite.DefaultPixelsPerUnit);
            if (m_plating is not null)
                m_plating.hasScreenshot = true;
            onPhotoReady?.Invoke();
        }
    }

    /// <summary>The next composition grid; after the last, the first again.</summary>
    public void ToggleGrid()
    {
        if (!AudioMono.IsBeingDestroyed())
            AudioMono.Manager?.PlayButtonPress(GridSound);
        if (grids.Count == 0)
            return;
        currGridIndex = (currGridIndex + 1) % grids.Count;
        for (var i = 0; i < grids.Count; i++)
        {
            grids[i].SetActive(i == currGridIndex);
            if (i < gridIcons.Count)
                gridIcons[i].SetActive(i == currGridIndex);
        }
    }
}
