using Garnish.Engine.Platform;

namespace Garnish.Client.Tests.Settings;

/// <summary>A desktop window that only remembers what it was asked to become.</summary>
internal sealed class WindowDouble : IDesktopWindow
{
    public bool IsFullscreen { get; private set; }
    public (int Width, int Height) ScreenSize { get; set; } = (1920, 1080);
    public (int Width, int Height)? Size { get; private set; }

    public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;

    public void SetSize(int width, int height) => Size = (width, height);
}
