using Garnish.Engine.Loop;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using Garnish.Formats.Files;

namespace Garnish.Engine.Capture;

/// <summary>
/// Takes photographs of the drawn screen. A request is answered once a whole frame has been drawn after
/// it was made (at the start of the next frame's engine updates), so whatever the caller hid or changed
/// in the frame it asked shows in the picture. The image is cropped to a rectangle in back-buffer pixels
/// or in reference units; <see cref="WriteJpeg"/> stores it.
/// </summary>
public sealed class ScreenCapture : IFrameSystem, IDrawStage
{
    /// <summary>Draws after everything else, only to note that a frame was drawn.</summary>
    public const int DrawOrder = int.MaxValue;

    private readonly List<Request> _requests = new();
    private IGraphicsDevice? _device;

    private ScreenCapture() { }

    /// <inheritdoc />
    public int Order => DrawOrder;

    /// <summary>Requests not answered yet.</summary>
    public int PendingCount => _requests.Count;

    /// <summary>The capture service of <paramref name="world"/>, installed on first use.</summary>
    public static ScreenCapture For(World world)
    {
        var capture = world.GetSystem<ScreenCapture>();
        if (capture is null)
        {
            capture = new ScreenCapture();
            world.AddSystem(capture);
            world.AddDrawStage(capture);
        }
        return capture;
    }

    /// <summary>
    /// Captures the next drawn frame, cropped to <paramref name="pixels"/> (the whole screen when null);
    /// <paramref name="done"/> receives the image, or null when the rectangle lies outside the screen.
    /// </summary>
    public void Capture(RectF? pixels, Action<RgbImage?> done) => _requests.Add(new Request(pixels, false, done));

    /// <summary>As <see cref="Capture"/>, with the rectangle in reference units (1080 × 1920 space) mapped onto the back buffer.</summary>
    public void CaptureReference(RectF reference, Action<RgbImage?> done) => _requests.Add(new Request(reference, true, done));

    /// <summary>
    /// Encodes <paramref name="image"/> as JPEG at <paramref name="quality"/> (1..100) and writes it to
    /// <paramref name="path"/>, replacing an earlier file only once the new one is complete. A failure logs
    /// an error naming the path and returns false.
    /// </summary>
    public static bool WriteJpeg(RgbImage image, string path, int quality) => Reported(path, Encode(image, path, quality));

    /// <summary>
    /// As <see cref="WriteJpeg"/>, encoding and writing on a worker thread so that the frame is not held up;
    /// <paramref name="done"/> hears whether the file was written, on the main thread of <paramref name="world"/>,
    /// where a failure is logged too.
    /// </summary>
    public static void WriteJpegInBackground(World world, RgbImage image, string path, int quality, Action<bool> done)
    {
        var queue = world.MainThread;
        Task.Run(() =>
        {
            var failure = Encode(image, path, quality);
            queue.Post(() => done(Reported(path, failure)));
        });
    }

    // The failure's text, or null once the file is written.
    private static string? Encode(RgbImage image, string path, int quality)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            AtomicFile.Write(path, image.EncodeJpeg(quality));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return e.Message;
        }
    }

    private static bool Reported(string path, string? failure)
    {
        if (failure is null) return true;
        Log.Error($"Could not write picture {path}: {failure}");
        return false;
    }

    /// <summary>
    /// The pixel rectangle a reference rectangle covers: left and top rounded down, width and height
    /// the whole pixels of its extent.
    /// </summary>
    public static (int X, int Y, int Width, int Height) ToPixels(RectF reference, ScreenMapping screen)
    {
        var topLeft = screen.ToPixels(new System.Numerics.Vector2(reference.X, reference.Y));
        var bottomRight = screen.ToPixels(new System.Numerics.Vector2(reference.Right, reference.Bottom));
        return Floor(new RectF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y));
    }

    /// <inheritdoc />
    public void Draw(World world, IGraphicsDevice device)
    {
        _device = device;
        foreach (var request in _requests) request.FrameDrawn = true;
    }

    /// <inheritdoc />
    public void Update(World world, float deltaTime)
    {
        if (_device is null || !_requests.Exists(r => r.FrameDrawn)) return;
        var ready = _requests.Where(r => r.FrameDrawn).ToList();
        _requests.RemoveAll(r => r.FrameDrawn);
        var screen = RgbImage.CaptureScreen(_device);
        foreach (var request in ready)
        {
            RgbImage? image;
            if (request.Rect is not { } rect) image = screen;
            else
            {
                var (x, y, w, h) = request.InReferenceUnits ? ToPixels(rect, world.Screen) : Floor(rect);
                image = screen.Crop(x, y, w, h);
            }
            try { request.Done(image); }
            catch (Exception e) { world.ReportError("screen capture callback", e); }
        }
    }

    private static (int X, int Y, int Width, int Height) Floor(RectF r) =>
        ((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Floor(MathF.Abs(r.Width)), (int)MathF.Floor(MathF.Abs(r.Height)));

    private sealed class Request(RectF? rect, bool inReferenceUnits, Action<RgbImage?> done)
    {
        public RectF? Rect { get; } = rect;
        public bool InReferenceUnits { get; } = inReferenceUnits;
        public Action<RgbImage?> Done { get; } = done;
        public bool FrameDrawn { get; set; }
    }
}
