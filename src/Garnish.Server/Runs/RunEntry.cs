namespace Garnish.Server.Runs;

/// <summary>One entry of a run as the console lists it; <see cref="Place"/> is 0 while the run is open.</summary>
internal sealed record RunEntry(string Id, string UserId, string UserName, string PictureUrl, long Seen, long Likes, double Rating, long Place, bool IsBot, string? HiddenReason);
