using Garnish.Engine.Objects;
using Garnish.Engine.Services.Localising;

namespace Garnish.Client.Scenes.Shell;

/// <summary>The shell's texts are terms of the current language.</summary>
internal static class ShellText
{
    public static string Term(string term) => World.Current?.GetService<Localisation>()?.Translate(term) ?? term;
}
