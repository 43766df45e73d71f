namespace Garnish.Server.Tree;

/// <summary>One stored scalar of the tree. Kind orders values as queries order them:
/// false, true, numbers, strings. Numbers keep the text they were written with in <see cref="Text"/>.</summary>
internal readonly record struct TreeLeaf(string Path, int Kind, double? Number, string? Text)
{
    public const int False = 1;
    public const int True = 2;
    public const int NumberKind = 3;
    public const int StringKind = 4;
}
