using Garnish.Engine.Platform;

namespace Garnish.Client.UI.Kit;

/// <summary>The game's colours: a warm kitchen of cream, peach, tomato, basil and cocoa.</summary>
public static class Palette
{
    public static readonly Color32 Cream = Color32.FromHex("#FFF6EA");
    public static readonly Color32 Paper = Color32.FromHex("#FFFDF8");
    public static readonly Color32 Peach = Color32.FromHex("#FFC9A3");
    public static readonly Color32 Apricot = Color32.FromHex("#FF9F6B");
    public static readonly Color32 Tomato = Color32.FromHex("#E8553D");
    public static readonly Color32 Basil = Color32.FromHex("#5B9E4D");
    public static readonly Color32 Butter = Color32.FromHex("#FFD66B");
    public static readonly Color32 Cocoa = Color32.FromHex("#4A2C20");
    public static readonly Color32 Cinnamon = Color32.FromHex("#8A5A44");
    public static readonly Color32 Shadow = Color32.FromHex("#4A2C2033");
    public static readonly Color32 Scrim = Color32.FromHex("#2B1B17B0");

    public const string TitleFont = "Fredoka-SemiBold";
    public const string BodyFont = "Nunito-SemiBold";
    public const string BoldFont = "Nunito-ExtraBold";
}
