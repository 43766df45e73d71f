using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Scenes.Shop;

/// <summary>The shop screens' texts: terms of the current language, with the English text while a term is not in the tables yet.</summary>
internal static class ShopText
{
    public static string Term(string term, string english)
    {
        if (World.Current?.GetService<Localisation>() is { } localisation && localisation.Exists(term))
            return localisation.Translate(term);
        Log.Warning($"[Shop] no term '{term}'; showing its English text");
        return english;
    }
}
