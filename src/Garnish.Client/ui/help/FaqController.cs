using Garnish.Engine.Objects;
using Garnish.Engine.UI;

namespace Garnish.Client.UI.Help;

/// <summary>The help pages: a search field over the list of questions; the list follows what is typed.</summary>
public sealed class FaqController : OverlayScreen
{
    public InputField? searchField;
    public RectTransform? listParent;
    public GameObject? noResults;

    /// <summary>Builds one question's item under the list.</summary>
    public Func<RectTransform, FaqEntry, FaqItem>? itemTemplate;

    private readonly List<FaqItem> _items = new();

    protected override string SceneName => HelpShiftMono.FaqSceneName;

    /// <summary>The questions listed now.</summary>
    public IReadOnlyList<FaqItem> Items => _items;

    protected override void Start()
    {
        base.Start();
        searchField?.OnValueChanged.Add(Show);
        Show(searchField?.Value ?? "");
    }

    /// <summary>Lists the questions that match <paramref name="query"/>; the notice shows when none does.</summary>
    public void Show(string query)
    {
        foreach (var item in _items)
        {
            item.GameObject.SetActive(false);
            GameObject.Destroy(item.GameObject);
        }
        _items.Clear();
        var found = HelpShiftMono.IsBeingDestroyed() ? [] : HelpShiftMono.Manager?.Search(query) ?? [];
        if (listParent is not null && itemTemplate is not null)
            foreach (var entry in found)
                _items.Add(itemTemplate(listParent, entry));
        noResults?.SetActive(found.Count == 0);
    }

    public void OpenContact()
    {
        ButtonFuncUtility.PlayButtonSound(Audio.AudioMono.ButtonClickTrack);
        if (!HelpShiftMono.IsBeingDestroyed())
            HelpShiftMono.Manager?.ShowContact();
    }
}
