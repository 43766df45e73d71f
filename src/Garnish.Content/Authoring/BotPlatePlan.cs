namespace Garnish.Content.Authoring;

/// <summary>One bot plate photograph: one to three plates with foods on a table cloth.</summary>
/// <param name="Id">File name without extension; the server serves it under that name.</param>
/// <param name="Plates">The plates in the picture, left to right.</param>
/// <param name="Seed">Varies the cloth, the angles and the arrangement.</param>
public sealed record BotPlatePlan(string Id, IReadOnlyList<BotPlateDish> Plates, int Seed);
