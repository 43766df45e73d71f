using Garnish.Engine.Platform;

namespace Garnish.Client.UI.Kit;

/// <summary>
/// The game's colours: a warm kitchen of cream, peach, tomato, basil and cocoa. Every text reads at 4.5:1 at
/// least against what it sits on: tomato and basil are deep enough for white letters and for tomato letters
/// on paper; light faces (apricot, butter, peach) take cocoa letters.
/// </summary>
public static class Palette
{
    public static readonly Color32 Cream = Color32.FromHex("#FFF6EA");
    public static readonly Color32 Paper = Color32.FromHex("#FFFDF8");
    public static readonly Color32 Peach = Color32.FromHex("#FFC9A3");
    public static readonly Color32 Apricot = Color32.FromHex("#FF9F6B");
    public static readonly Color32 Tomato = Color32.FromHex("#C4402A");
    public static readonly Color32 Basil = Color32.FromHex("#3E7A33");

    /// <summary>A light basil, for amounts in the ticket colour on dark pills.</summary>
    public static readonly Color32 Sage = Color32.FromHex("#A8D99A");
    public static readonly Color32 Butter = Color32.FromHex("#FFD66B");
    public static readonly Color32 Cocoa = Color32.FromHex("#4A2C20");
    public static readonly Color32 Cinnamon = Color32.FromHex("#8A5A44");
    public static readonly Color32 Shadow = Color32.FromHex("#4A2C2033");
    public static readonly Color32 Scrim = Color32.FromHex("#2B1B17B0");

    /// <summary>Over a sticker not yet earned: the sticker shows through, the words on it read.</summary>
    public static readonly Color32 LockVeil = Color32.FromHex("#2B1B1799");

    /// <summary>The letter colour that reads best on <paramref name="face"/>: white or cocoa.</summary>
    public static Color32 InkOn(Color32 face) => Contrast(Color32.White, face) >= Contrast(Cocoa, face) ? Color32.White : Cocoa;

    /// <summary>The contrast ratio of two colours as the web's accessibility guidelines define it, 1 to 21.</summary>
    public static double Contrast(Color32 a, Color32 b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color32 c)
    {
        static double Linear(byte channel)
        {
            var s = channel / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    public const string TitleFont = "Fredoka-SemiBold";
    public const string BodyFont = "Nunito-SemiBold";
    public const string BoldFont = "Nunito-ExtraBold";
}
