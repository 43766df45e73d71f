namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>
/// A window test that presses real keys through the X server (xdotool): skipped, with the reason, where
/// there is no display or no xdotool.
/// </summary>
public sealed class KeyboardFactAttribute : FactAttribute
{
    public KeyboardFactAttribute()
    {
        if (!Environments.HasDisplay)
            Skip = Environments.NoDisplayReason;
        else if (!Keyboard.IsAvailable)
            Skip = "xdotool is not installed: keyboard tests press keys through it (.ci/run installs it)";
    }
}
