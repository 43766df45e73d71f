using System.Numerics;
using System.Text;
using Garnish.Engine.Hosting;
using Garnish.Engine.Media;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using Raylib_cs;

namespace Garnish.Engine.Raylib;

/// <summary>
/// The desktop window: opens it, owns the graphics and audio devices, maps mouse and keyboard onto
/// <see cref="InputSnapshot"/>, and handles the window's own keys (F11 borderless fullscreen, F12 a
/// screenshot into the pictures folder, and nothing else: raylib's own file writes are refused). Minimised
/// or unfocused means paused; the close button means quit. Only one window can be open in a process, and
/// every call must come from the thread that opened it.
/// </summary>
public sealed class RaylibWindowHost : IPlatformHost, IDesktopWindow, IDisposable
{
    /// <summary>The window's size when nothing else is asked for: a phone held upright.</summary>
    public const int DefaultWidth = 540;

    /// <inheritdoc cref="DefaultWidth"/>
    public const int DefaultHeight = 960;

    /// <summary>The window title.</summary>
    public const string Title = "Garnish";

    private static readonly (KeyboardKey Native, Key Key)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.F9, Key.F9),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.LeftShift, Key.LeftShift),
        (KeyboardKey.RightShift, Key.LeftShift),
        (KeyboardKey.LeftControl, Key.LeftControl),
        (KeyboardKey.RightControl, Key.LeftControl),
        (KeyboardKey.LeftAlt, Key.LeftAlt),
        (KeyboardKey.RightAlt, Key.LeftAlt),
    ];

    private static bool _open;

    private readonly RaylibGraphicsDevice _graphics;
    private readonly RaylibAudioDevice _audio;
    private readonly string _picturesFolder;
    private readonly List<string> _screenshotRequests = new();
    private int _finishedAtLastPresent;
    private bool _disposed;

    /// <summary>
    /// Opens the window. <paramref name="picturesFolder"/> receives F12 screenshots;
    /// <paramref name="vsync"/> off lets frames run as fast as they can (benchmarks).
    /// Throws <see cref="InvalidOperationException"/> when there is no display (see <see cref="FindDisplayProblem"/>).
    /// </summary>
    public RaylibWindowHost(string picturesFolder, bool vsync = true, int width = DefaultWidth, int height = DefaultHeight)
    {
        if (_open)
            throw new InvalidOperationException("A window is already open in this process");
        if (FindDisplayProblem() is { } problem)
            throw new InvalidOperationException($"The window cannot open: {problem}");
        RaylibLog.Install();
        RaylibFiles.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (vsync)
            flags |= ConfigFlags.VSyncHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(width, height, Title);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            X11Display.Release();
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display?)");
        _open = true;
        // Escape is the game's back key, not a way out.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
        // Where the driver ignores the vsync hint (a virtual display), the frame pacer stands in for it.
        Raylib_cs.Raylib.SetTargetFPS(vsync ? RefreshRate() : 0);
        _picturesFolder = picturesFolder;
        _graphics = new RaylibGraphicsDevice(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        _audio = new RaylibAudioDevice();
    }

    /// <summary>Null when a window can be opened here; otherwise why not, in words for the player.</summary>
    public static string? FindDisplayProblem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? X11Display.FindProblem() : null;

    /// <inheritdoc />
    public IGraphicsDevice Graphics => _graphics;

    /// <inheritdoc />
    public IAudioDevice Audio => _audio;

    /// <inheritdoc />
    public float FrameDeltaSeconds => Raylib_cs.Raylib.GetFrameTime();

    /// <inheritdoc />
    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    /// <inheritdoc />
    public bool IsPaused => Raylib_cs.Raylib.IsWindowMinimized() || !Raylib_cs.Raylib.IsWindowFocused();

    /// <inheritdoc />
    public bool IsFullscreen => Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <inheritdoc />
    public (int Width, int Height) ScreenSize
    {
        get
        {
            var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            return (Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
        }
    }

    /// <inheritdoc />
    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsFullscreen)
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
    }

    /// <inheritdoc />
    public void SetSize(int width, int height)
    {
        var (screenWidth, screenHeight) = ScreenSize;
        // A screen of unknown size (0) leaves the size as asked.
        if (screenWidth > 0) width = Math.Min(width, screenWidth);
        if (screenHeight > 0) height = Math.Min(height, screenHeight);
        Raylib_cs.Raylib.SetWindowSize(Math.Max(DefaultWidth / 3, width), Math.Max(DefaultHeight / 3, height));
    }

    /// <summary>How many frames have been presented since the window opened.</summary>
    public int PresentedFrames { get; private set; }

    /// <summary>Raised after a screenshot file was written, with its path.</summary>
    public event Action<string>? ScreenshotSaved;

    /// <inheritdoc />
    public void PollInput(InputSnapshot input)
    {
        // Mouse coordinates are in window units; the back buffer can be denser on high-DPI screens.
        var scale = new Vector2(
            (float)Raylib_cs.Raylib.GetRenderWidth() / Math.Max(1, Raylib_cs.Raylib.GetScreenWidth()),
            (float)Raylib_cs.Raylib.GetRenderHeight() / Math.Max(1, Raylib_cs.Raylib.GetScreenHeight()));
        input.MousePosition = Raylib_cs.Raylib.GetMousePosition() * scale;
        input.MouseDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        input.WheelDelta += Raylib_cs.Raylib.GetMouseWheelMove();
        // A key pressed and let go between two polls (a short tap in a long frame) reads as up in both, so
        // presses also come from raylib's queue, which records every press as it happens.
        for (var code = Raylib_cs.Raylib.GetKeyPressed(); code > 0; code = Raylib_cs.Raylib.GetKeyPressed())
        {
            foreach (var (native, key) in KeyMap)
            {
                if ((int)native == code)
                    input.KeysPressed.Add(key);
            }
        }
        foreach (var (native, key) in KeyMap)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(native))
                input.KeysPressed.Add(key);
            if (Raylib_cs.Raylib.IsKeyDown(native))
                input.KeysHeld.Add(key);
        }
        Span<char> chars = stackalloc char[2];
        for (var codepoint = Raylib_cs.Raylib.GetCharPressed(); codepoint > 0; codepoint = Raylib_cs.Raylib.GetCharPressed())
        {
            if (Rune.TryCreate(codepoint, out var rune))
            {
                var count = rune.EncodeToUtf16(chars);
                for (var i = 0; i < count; i++)
                    input.Characters.Add(chars[i]);
            }
        }

        if (input.KeysPressed.Contains(Key.F11))
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
        if (input.KeysPressed.Contains(Key.F12))
            RequestScreenshot(Path.Combine(_picturesFolder, $"Garnish-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
    }

    /// <summary>Saves the frame being drawn as a PNG at <paramref name="path"/> once it is finished.</summary>
    public void RequestScreenshot(string path) => _screenshotRequests.Add(path);

    /// <inheritdoc />
    public void Present()
    {
        if (_graphics.InFrame)
            _graphics.EndFrame();
        if (_graphics.FinishedFrames == _finishedAtLastPresent)
            _graphics.RepeatLastFrame();
        _finishedAtLastPresent = _graphics.FinishedFrames;
        SaveScreenshots();
        Raylib_cs.Raylib.EndDrawing();
        PresentedFrames++;
    }

    /// <summary>Releases the devices and closes the window.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _audio.Dispose();
        ProcessClock.Mark("audio closed");
        _graphics.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        _open = false;
        ProcessClock.Mark("window closed");
    }

    private void SaveScreenshots()
    {
        if (_screenshotRequests.Count == 0)
            return;
        var png = RgbImage.CaptureScreen(_graphics).EncodePng();
        foreach (var path in _screenshotRequests)
        {
            try
            {
                var folder = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                File.WriteAllBytes(path, png);
                Log.Info($"Screenshot saved to {path}");
                ScreenshotSaved?.Invoke(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Screenshot '{path}' could not be saved: {e.Message}");
            }
        }
        _screenshotRequests.Clear();
    }

    private static int RefreshRate()
    {
        var rate = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
        return rate is >= 30 and <= 360 ? rate : 60;
    }
}
