/*
 * Covers taking pictures of the rendered screen and writing them as JPEG files. Capture requests
 * are queued, and their callback receives the picture, or null, while a later frame runs, so these
 * tests make a request, step the scene twice and then examine the result. Pixels are compared with
 * a direct capture of the same screen or with an expected colour. The file tests work in a
 * temporary folder of their own, which is deleted in a finally block, and the background test
 * keeps frames running until the answer arrives.
 */
using System.Numerics;
using Garnish.Engine.Capture;
using Garnish.Engine.Media;
using Garnish.Engine.Platform;
using Garnish.Engine.Tests.Media;
using Garnish.Engine.Tests.World2D;
using Garnish.Formats.Files;

namespace Garnish.Engine.Tests.Capture;

public class ScreenCaptureTests
{
    private static readonly Color32 Red = new(255, 0, 0);

    [Fact]
    public void A_capture_shows_the_frame_drawn_after_the_request()
    {
        using var world = new WorldScene();
        var sprite = world.AddSprite("plate", Red, Vector2.Zero);
        var capture = ScreenCapture.For(world.World);
        world.Frame();

        RgbImage? photo = null;
        capture.Capture(null, image => photo = image);
        // The plate covers the centre of the screen until now. A black centre pixel in the photo
        // therefore means that the picture came from a frame drawn after this call.
        sprite.GameObject.SetActive(false);     // hidden in the frame that asked, like the editor's controls
        world.Frame();
        // The first frame after the request gives no answer yet; the picture arrives during the
        // second.
        Assert.Null(photo);
        world.Frame();

        Assert.NotNull(photo);
        Assert.Equal((108, 192), (photo.Width, photo.Height));
        Assert.True(TestPictures.Near(Color32.Black, photo.GetPixel(54, 96)));
        Assert.Equal(0, capture.PendingCount);
    }

    /// <summary>
    /// Pixel rectangles are cut down to whole numbers, so 49.6 becomes 49 and 10.9 becomes 10. In
    /// the reference case the picture area is 216 - 2 × 54 = 108 pixels wide and ten units make a
    /// pixel: x is 54 + 500 / 10 = 104 and y is 920 / 10 = 92.
    /// </summary>
    [Theory]
    [InlineData(false, 49.6f, 91.9f, 10.9f, 10.2f, 49, 91, 10, 10)]
    [InlineData(true, 500, 920, 100, 100, 104, 92, 10, 10)]   // reference units on a screen letterboxed 54 pixels to each side
    public void Crops_to_pixels_or_reference_units(bool reference, float x, float y, float w, float h, int px, int py, int pw, int ph)
    {
        using var world = new WorldScene(reference ? 216 : 108, 192);
        world.AddSprite("plate", Red, Vector2.Zero);
        var capture = ScreenCapture.For(world.World);
        RgbImage? photo = null;
        var rect = new RectF(x, y, w, h);
        if (reference) capture.CaptureReference(rect, image => photo = image);
        else capture.Capture(rect, image => photo = image);
        world.Frame();
        world.Frame();

        Assert.NotNull(photo);
        Assert.Equal((pw, ph), (photo.Width, photo.Height));
        // The scene does not change between frames, so a full capture taken now can serve as the
        // measure. Comparing two opposite corners catches a wrong offset as well as a wrong size.
        var full = RgbImage.CaptureScreen(world.Device);
        Assert.Equal(full.GetPixel(px, py), photo.GetPixel(0, 0));
        Assert.Equal(full.GetPixel(px + pw - 1, py + ph - 1), photo.GetPixel(pw - 1, ph - 1));
        Assert.True(TestPictures.Near(Red, photo.GetPixel(pw / 2, ph / 2)));
    }

    [Fact]
    public void A_rectangle_outside_the_screen_gives_no_picture()
    {
        using var world = new WorldScene();
        var answered = false;
        // The variable starts with a real picture, so the null checked below must have come from
        // the callback, and the flag shows that the callback ran at all.
        RgbImage? photo = TestPictures.Quadrants();
        ScreenCapture.For(world.World).Capture(new RectF(500, 500, 10, 10), image => { answered = true; photo = image; });
        world.Frame();
        world.Frame();

        Assert.True(answered);
        Assert.Null(photo);
    }

    [Fact]
    public void Jpeg_files_are_written_whole_and_replace_earlier_ones()
    {
        var folder = Path.Combine(Path.GetTempPath(), "garnish-capture-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither the temporary folder nor Snapshots exists yet, so writing the file has to
            // create both.
            var path = Path.Combine(folder, "Snapshots", "challenge.jpg");
            Assert.True(ScreenCapture.WriteJpeg(TestPictures.Quadrants(32, 24), path, 75));
            // The second picture is smaller than the first, so the decoded size tells which one is
            // in the file.
            Assert.True(ScreenCapture.WriteJpeg(TestPictures.Quadrants(16, 12), path, 75));

            var picture = Picture.Decode("challenge", File.ReadAllBytes(path));
            Assert.Equal((16, 12), (picture.Width, picture.Height));
            // The spare beside it keeps the first picture where the system exchanges names (Linux).
            string[] left = OperatingSystem.IsLinux() ? [path, AtomicFile.SparePath(path)] : [path];
            // The comparison covers the whole folder, so a temporary file left behind would fail
            // it. The names are sorted because the file system promises no order.
            Assert.Equal(left, Directory.GetFiles(Path.GetDirectoryName(path)!).Order(StringComparer.Ordinal));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // the folder's place is taken by a file: nothing can be written there
    public void A_jpeg_written_in_the_background_reports_on_the_main_thread(bool blocked)
    {
        var folder = Path.Combine(Path.GetTempPath(), "garnish-capture-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            // An ordinary file called Snapshots makes it impossible to create the folder of that
            // name, which forces the write to fail.
            if (blocked) File.WriteAllText(Path.Combine(folder, "Snapshots"), "not a folder");
            var path = Path.Combine(folder, "Snapshots", "challenge.jpg");
            using var world = new WorldScene();
            var mainThread = Environment.CurrentManagedThreadId;
            (bool Written, int Thread)? answer = null;
            ScreenCapture.WriteJpegInBackground(world.World, TestPictures.Quadrants(32, 24), path, 75,
                written => answer = (written, Environment.CurrentManagedThreadId));
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // The answer is delivered while the world runs its frames, so waiting without calling
            // Frame would not bring it. The deadline turns a lost answer into a failed check
            // instead of an endless loop, and the short sleep leaves time for the writing.
            while (answer is null && DateTime.UtcNow < deadline)
            {
                world.Frame();
                Thread.Sleep(5);
            }

            Assert.Equal((!blocked, mainThread), answer);
            Assert.Equal(!blocked, File.Exists(path));
            // The path holds a fresh GUID, so the matching log line can only come from this test's
            // write.
            if (blocked)
                Assert.Contains(Engine.Services.Logging.Log.Lines, line => line.Message.StartsWith($"Could not write picture {path}: ", StringComparison.Ordinal));
            else
            {
                var picture = Picture.Decode("challenge", File.ReadAllBytes(path));
                Assert.Equal((32, 24), (picture.Width, picture.Height));
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
