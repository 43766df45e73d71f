namespace Garnish.Client.UI;

/// <summary>A popup told when its opening and closing animations have ended.</summary>
public interface IAnimatorCallback
{
    /// <summary>The "Open" animation reached its end.</summary>
    void OpenCallback();

    /// <summary>The "Close" animation reached its end.</summary>
    void CloseCallback();
}
