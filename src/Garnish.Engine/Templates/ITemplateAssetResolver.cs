namespace Garnish.Engine.Templates;

/// <summary>
/// Turns a name in a template into an asset of the member's type (a picture, a sound, a font, a nested
/// template). Returns null when it does not handle that type.
/// </summary>
public interface ITemplateAssetResolver
{
    object? Resolve(Type assetType, string name);
}
