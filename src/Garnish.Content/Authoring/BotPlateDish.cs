namespace Garnish.Content.Authoring;

/// <summary>One plate of a bot plate photograph: its plate picture and, per pin, the food and its toppings (pictures).</summary>
public sealed record BotPlateDish(string Plate, IReadOnlyList<(string Food, IReadOnlyList<string> Toppings)> Foods);
