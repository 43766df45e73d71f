/*
 * Fixes the output names that ContentBuilder writes under. A picture goes into the bundle whose
 * name equals its Bundle value, so a constant changed here must still match those values, or its
 * pictures are left out.
 */
namespace Garnish.Content.Build;

/// <summary>The bundle files the game opens, by what they hold.</summary>
public static class BundleNames
{
    public const string Core = "core_assets.ab";
    public const string Food = "food_assets.ab";
    public const string Challenge = "challenge_assets.ab";
    public const string PlatingObjects = "platingobj_assets.ab";
    public const string Plates = "plates_assets.ab";
    public const string Covers = "cover_assets.ab";
    public const string Stickers = "sticker_assets.ab";
    public const string Sounds = "sound_assets.ab";

    public static readonly IReadOnlyList<string> All = [Core, Food, Challenge, PlatingObjects, Plates, Covers, Stickers, Sounds];

    /// <summary>
    /// Sits directly under the output folder and holds the licence folder as well.
    /// </summary>
    public const string Folder = "AssetBundles";
    public const string LicenceFolder = "LICENSES";
    public const string BotPlateFolder = "BotPlates";
    public const string ContactSheetFolder = "ContactSheets";
}
