using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Logging;
using Garnish.Engine.UI;

namespace Garnish.Client.UI.Settings;

/// <summary>
/// The desktop's own display choices, kept in the preferences beside the sound and language: the text size,
/// the window's size and fullscreen. Applied when the game starts and whenever the settings change them.
/// </summary>
public static class DisplaySettings
{
    public const string TextSizePreference = "TextSize";
    public const string WindowSizePreference = "WindowSize";
    public const string FullscreenPreference = "Fullscreen";

    /// <summary>How much each text size grows the texts: normal, large.</summary>
    public static readonly float[] TextSizes = [1f, 1.2f];

    /// <summary>The window sizes offered, as shares of the screen's height (the window keeps the game's upright shape).</summary>
    public static readonly float[] WindowHeights = [0.5f, 0.7f, 0.9f];

    private const float AspectWidthPerHeight = 9f / 16f;

    /// <summary>Applies the stored text size, window size and fullscreen; values out of range are logged and left out.</summary>
    public static void Apply(World world)
    {
        if (world.GetService<Preferences>() is not { } preferences) return;
        ApplyTextSize(world, preferences.GetInt(TextSizePreference, 0));
        if (preferences.HasKey(WindowSizePreference))
            ApplyWindowSize(world, preferences.GetInt(WindowSizePreference, -1));
        if (preferences.GetInt(FullscreenPreference, 0) == 1)
            world.GetService<IDesktopWindow>()?.SetFullscreen(true);
    }

    /// <summary>Sets the texts' size to size <paramref name="index"/> of <see cref="TextSizes"/>.</summary>
    public static void ApplyTextSize(World world, int index)
    {
        if (index < 0 || index >= TextSizes.Length)
        {
            Log.Warning($"[DisplaySettings] text size {index} is not offered; using the normal size");
            index = 0;
        }
        var scale = world.GetService<TextScale>();
        if (scale is null)
            world.SetService(scale = new TextScale());
        scale.Factor = TextSizes[index];
    }

    /// <summary>Resizes the window to size <paramref name="index"/> of <see cref="WindowHeights"/>.</summary>
    public static void ApplyWindowSize(World world, int index)
    {
        if (world.GetService<IDesktopWindow>() is not { } window) return;
        if (index < 0 || index >= WindowHeights.Length)
        {
            Log.Warning($"[DisplaySettings] window size {index} is not offered; the window keeps its size");
            return;
        }
        var (width, height) = WindowSize(window.ScreenSize, index);
        if (width > 0) window.SetSize(width, height);
    }

    /// <summary>The window's size for choice <paramref name="index"/> on a screen of <paramref name="screen"/>; (0, 0) for an unknown screen.</summary>
    public static (int Width, int Height) WindowSize((int Width, int Height) screen, int index)
    {
        if (screen.Height <= 0) return (0, 0);
        var height = (int)MathF.Round(screen.Height * WindowHeights[index]);
        var width = (int)MathF.Round(height * AspectWidthPerHeight);
        // A wide window on a narrow screen: the width decides.
        if (screen.Width > 0 && width > screen.Width)
        {
            width = screen.Width;
            height = (int)MathF.Round(width / AspectWidthPerHeight);
        }
        return (width, height);
    }
}
