/*
 * Builds a hidden full-screen notice with a scrim, a titled card and one button, OpenLoadingBar
 * being the only action it offers. The caller supplies the name and the two text terms, and shows
 * the notice by making the returned object active.
 */
using System.Numerics;
using Garnish.Client.UI;
using Garnish.Client.UI.Kit;
using Garnish.Engine.Assets;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.Scenes.Plating;

/// <summary>A card over the whole plating screen that ends the plating (time up, challenge closed, no table) and leads back to the challenges.</summary>
public static class PlatingNotice
{
    public const string AlarmPicture = "icon_notif_large_challenge";
    public static readonly Vector2 CardSize = new(860, 700);

    public static GameObject Build(Transform canvas, string name, string titleTerm, string bodyTerm)
    {
        var root = UiKit.Fill(name, canvas);
        PopupKit.Scrim("Scrim", root);
        var card = PopupKit.PaperCard("Card", root, CardSize);
        // The badge is optional: with no world or no asset library it is left out, and the text
        // and button are still built.
        if (World.Current?.GetService<AssetLibrary>() is { } assets)
            PopupKit.Badge(card, assets.GetSprite(AlarmPicture), Palette.Butter);
        UiKit.Label(UiKit.Node("Title", card, new Vector2(0.5f, 0), new Vector2(780, 100), new Vector2(0, 150), new Vector2(0.5f, 0)),
            PlatingText.Term(titleTerm), 64, Palette.Tomato, Palette.TitleFont);
        UiKit.Label(UiKit.Node("Body", card, new Vector2(0.5f, 0), new Vector2(760, 220), new Vector2(0, 260), new Vector2(0.5f, 0)),
            PlatingText.Term(bodyTerm), 40, Palette.Cocoa);
        // Anchored to the bottom of the 700 pixel card, the button spans 530 to 650, below the
        // body text, which ends at 480.
        UiKit.Button(card, name + "Button", PlatingText.Term("PLATING_BackToChallenges"), new Vector2(0.5f, 1), new Vector2(560, 120),
            new Vector2(0, -110), Palette.Basil, ButtonFuncUtility.OpenLoadingBar);
        root.GameObject.SetActive(false);
        return root.GameObject;
    }
}
