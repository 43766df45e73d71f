namespace Garnish.Server.Runs;

/// <summary>A player's entry of a run as the console lists it; <see cref="Place"/> is 0 while the run is open.
/// <see cref="PageKey"/> is where the next page starts after it.</summary>
internal sealed record RunEntry(string Id, string UserId, string UserName, string PictureUrl, long Seen, long Likes, double Rating, long Place, string? HiddenReason)
{
    public string PageKey { get; init; } = "";
}
