namespace Garnish.Content.Authoring;

/// <summary>Where one picture comes from: a file of the art package, or a kind the builder draws.</summary>
/// <param name="Id">The picture name content refers to.</param>
/// <param name="Source">"1f354.webp" (art package file) or "drawn:plate", "drawn:cover", "drawn:mb_cover", ...</param>
/// <param name="Bundle">The bundle file the picture goes into.</param>
public sealed record PictureSource(string Id, string Source, string Bundle)
{
    public const string DrawnPrefix = "drawn:";

    public bool IsDrawn => Source.StartsWith(DrawnPrefix, StringComparison.Ordinal);

    /// <summary>For drawn pictures: what follows "drawn:" ("plate", "plate/round/large/blue", "cover").</summary>
    public string DrawnKind => IsDrawn ? Source[DrawnPrefix.Length..] : "";

    /// <summary>For package pictures: the path inside the art package.</summary>
    public string PackagePath => Source.Contains('/') ? Source : "assets/" + Source;
}
