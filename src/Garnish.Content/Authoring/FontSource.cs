namespace Garnish.Content.Authoring;

/// <summary>One font of fonts.json: which WOFF file of which package becomes which font entry.</summary>
public sealed record FontSource(string Name, string Package, string File, string Family, int Weight);
