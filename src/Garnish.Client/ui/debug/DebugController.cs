using Garnish.Engine.Animation;
using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.UI.Debug;

/// <summary>The debug menu's panels (the first shows at start) and the screen's safe area.</summary>
public sealed class DebugController : Component
{
    // A phone notch eats this much of the top of the reference screen.
    private const float NotchHeight = 90;

    public List<GameObject> listOfMenus = new();
    public RectTransform? safeArea;
    public Text? safeAreaText;

    protected override void Start()
    {
        GetComponent<Animator>()?.Play(AnimatedPopup.OpenState);
        foreach (var menu in listOfMenus) menu.SetActive(false);
        if (listOfMenus.Count > 0) listOfMenus[0].SetActive(true);
        ShowSafeArea();
    }

    /// <summary>Shows the safe area: the whole reference screen, less the top when a notch is simulated.</summary>
    public void ShowSafeArea()
    {
        var top = DebugButtonFuncUtility.simulateNotch ? NotchHeight : 0;
        if (safeAreaText is not null)
            safeAreaText.Value = $"SafeArea:\n\n(x:0.00, y:{top:0.00}, width:1080.00, height:{1920 - top:0.00})";
    }
}
