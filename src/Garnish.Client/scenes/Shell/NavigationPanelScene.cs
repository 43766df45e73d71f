/*
 * Builds the bottom navigation bar from the Tabs table and connects it to the components on its
 * canvas. For each entry the loop makes a tap area, highlight, icon and label, then adds the tab
 * to NavPanelController and its button to NavigationDefault. A tap plays the icon's pop and
 * reports the tab to the panel controller. The notice badges and the UiDisabler groups are set up
 * after the loop, because they refer to objects made before them.
 */
using System.Collections;
using System.Numerics;
using Garnish.Client.Core;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Animation;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Scenes;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Shell;

/// <summary>
/// The bottom bar: five tabs with their icons and names, the active one on a highlight, and the two notice
/// badges. Its <see cref="NavigationDefault"/> presses a tab by its <see cref="ActiveNavTab"/> value.
/// </summary>
public static class NavigationPanelScene
{
    public const string Name = nameof(ScenesList.NavigationUiPanel);
    public const float BarHeight = 210;

    /// <summary>
    /// Keep this in the order of the ActiveNavTab values, counted from 0. A tab's place on screen
    /// comes from its value, but navTabs and the default buttons are filled in table order, so a
    /// mismatch would make an index point to the wrong tab.
    /// </summary>
    private static readonly (ActiveNavTab Tab, string Icon, string Term)[] Tabs =
    {
        (ActiveNavTab.Challenge, "sticker_mysterybox", "UI_Tab_Challenges"),
        (ActiveNavTab.Judging, "sticker_thumbs_up", "UI_Tab_Judging"),
        (ActiveNavTab.Feed, "sticker_trophy", "UI_Tab_Feed"),
        (ActiveNavTab.Shop, "currency_coin_1", "UI_Tab_Shop"),
        (ActiveNavTab.Profile, "avatar_chef", "UI_Tab_Profile"),
    };

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    /// <summary>The name of a tab's button object.</summary>
    public static string TabButtonName(ActiveNavTab tab) => tab + "Tab";

    private static IEnumerator? Build(Scene scene)
    {
        var assets = World.Current!.RequireService<AssetLibrary>();
        var canvas = UiKit.Canvas("NavigationCanvas", ShellScenes.NavigationOrder);
        canvas.AddComponent<CanvasOverlayListener>();
        var panel = canvas.AddComponent<NavPanelController>();
        var defaults = canvas.AddComponent<NavigationDefault>();

        // Taller than it shows: the lower corners sit below the screen's edge.
        var bar = UiKit.Node("BottomBar", canvas.Transform, new Vector2(0.5f, 1), new Vector2(1080, BarHeight + 60), new Vector2(0, 60), new Vector2(0.5f, 1));
        var shade = UiKit.Fill("BottomBarShade", bar);
        // Moved up by 8, so a thin strip of shadow shows along the bar's top edge.
        shade.AnchoredPosition = new Vector2(0, -8);
        var shadeImage = shade.GameObject.AddComponent<Image>();
        shadeImage.Color = Palette.Shadow;
        shadeImage.CornerRadius = 56;
        UiKit.Card(bar, Palette.Paper, 56, shadow: false);

        // Covers only the upper 210 of the bar's 270, the part above the screen's edge, so the
        // tabs are centred in what is visible.
        var row = UiKit.Node("TabRow", bar, new Vector2(0.5f, 0), new Vector2(1080, BarHeight), Vector2.Zero, new Vector2(0.5f, 0));
        var tabWidth = 1080f / Tabs.Length;
        foreach (var (tab, icon, term) in Tabs)
        {
            // Five tabs are 1080 / 5 = 216 wide. The half step puts each centre in the middle of
            // its share: value 0 at 108, value 4 at 972.
            var rect = UiKit.Node(TabButtonName(tab), row, new Vector2(0, 0.5f), new Vector2(tabWidth, BarHeight), new Vector2(tabWidth * ((int)tab + 0.5f), 0));
            var hit = rect.GameObject.AddComponent<Image>();
            // Invisible, but it gives the button a target the size of the whole tab, so taps
            // beside the icon count too.
            hit.Color = Color32.Transparent;

            var highlight = UiKit.Node("ActiveDisplay", rect, new Vector2(0.5f, 0.5f), new Vector2(186, 176), Vector2.Zero);
            // Takes no taps, so the highlight does not cover the tap area under it.
            UiKit.Card(highlight, Palette.Butter, 44, shadow: false).RaycastTarget = false;

            var iconRect = UiKit.Node("Icon", rect, new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(0, -24));
            UiKit.Picture(iconRect, assets.GetSprite(icon));
            iconRect.GameObject.AddComponent<Animator>().Controller = PopupKit.Pressed;
            var pop = iconRect.GameObject.AddComponent<ButtonAnimRestarter>();

            UiKit.Label(UiKit.Node("Label", rect, new Vector2(0.5f, 0.5f), new Vector2(tabWidth - 8, 48), new Vector2(0, 52)),
                ShellText.Term(term), 31, Palette.Cocoa, Palette.BoldFont);

            // One per tab, holding the highlight as its activeDisplay; the panel reaches the tabs
            // through this list.
            var nav = rect.GameObject.AddComponent<MainNavController>();
            nav.activeDisplay = highlight.GameObject;
            panel.navTabs.Add(nav);

            var button = rect.GameObject.AddComponent<Button>();
            button.TargetGraphic = hit;
            var pressed = tab;
            button.OnClick.Add(pop.Play);
            button.OnClick.Add(() => panel.OnTabPressed(pressed));
            defaults.buttons.Add(button);
            // The bar starts with the challenge tab lit and the others dark.
            highlight.GameObject.SetActive(tab == ActiveNavTab.Challenge);
        }
        // The tabs are looked up by the name the loop gave them, so this has to run after it and
        // both sides must use TabButtonName.
        panel.judgeResultNotif = Badge(row.Find(TabButtonName(ActiveNavTab.Judging))!, "JudgeResultNotif");
        panel.claimNotif = Badge(row.Find(TabButtonName(ActiveNavTab.Profile))!, "ClaimNotif");

        var disabler = canvas.AddComponent<UiDisabler>();
        disabler.navController = panel;
        // The two groups hide different amounts: the bottom bar group removes the whole bar, the
        // loading group only the tabs, which leaves the empty paper strip in place.
        disabler.listeners.Add(new UiDisablerListener { groupId = UiDisabler.BottomBarGroup, itemsToHide = { bar.GameObject } });
        disabler.listeners.Add(new UiDisablerListener { groupId = UiDisabler.LoadingGroup, itemsToHide = { row.GameObject } });
        return null;
    }

    // A round tomato notice with an exclamation mark at the icon's upper right; hidden until there is news.
    private static GameObject Badge(Transform tab, string name)
    {
        // The icon's upper right corner is at (48, -72) from the tab's middle, so a centre at (46,
        // -64) lets the badge overlap that corner.
        var badge = UiKit.Node(name, tab, new Vector2(0.5f, 0.5f), new Vector2(54, 54), new Vector2(46, -64));
        var ring = UiKit.Card(badge, Color32.White, 27, shadow: false);
        ring.RaycastTarget = false;
        // An inset of 5 leaves a dot of 54 - 10 = 44, round at radius 22, with a white rim 5 wide
        // around it.
        var dot = UiKit.Fill("Dot", badge, 5);
        UiKit.Card(dot, Palette.Tomato, 22, shadow: false).RaycastTarget = false;
        UiKit.Label(UiKit.Fill("Mark", dot), "!", 34, Color32.White, Palette.TitleFont);
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }
}
