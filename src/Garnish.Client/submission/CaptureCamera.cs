using Garnish.Engine.Objects;
using Garnish.Engine.World2D;

namespace Garnish.Client.Submission;

/// <summary>
/// The camera the photograph is taken through: it follows the plating camera with a tighter view, and holds
/// still while the sticker editor is open so that the editor works on a fixed view.
/// </summary>
public sealed class CaptureCamera : Component
{
    /// <summary>How much tighter than the plating camera it looks, in orthographic size.</summary>
    public float sizeOffset = 5;

    public Camera2D? trackedCam;
    public GameObject? stickerCanvas;
    public Camera2D? cam;

    protected override void Start() => cam = GetComponent<Camera2D>();

    protected override void LateUpdate()
    {
        if (cam is null || trackedCam is null || stickerCanvas is null || stickerCanvas.ActiveSelf)
            return;
        cam.OrthographicSize = trackedCam.OrthographicSize - sizeOffset;
        Transform.Position = trackedCam.Transform.Position;
    }
}
