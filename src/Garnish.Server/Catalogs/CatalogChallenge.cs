namespace Garnish.Server.Catalogs;

/// <summary>What the jobs need of a catalog challenge: its id and the names of its bot plates.</summary>
internal sealed record CatalogChallenge(string Id, IReadOnlyList<string> BotPlates);
