namespace Garnish.Engine.Platform;

/// <summary>The window's size and fullscreen state, where the game runs in a desktop window.</summary>
public interface IDesktopWindow
{
    /// <summary>Whether the window covers the screen, borderless.</summary>
    bool IsFullscreen { get; }

    /// <summary>The size of the screen the window is on, in window units.</summary>
    (int Width, int Height) ScreenSize { get; }

    /// <summary>Covers the screen with the window, or gives it back its size.</summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>Resizes the window (outside fullscreen), kept within the screen.</summary>
    void SetSize(int width, int height);
}
