namespace Garnish.Content.Authoring;

/// <summary>One challenge cover to draw: its picture id, the challenge's kind and the foods it shows.</summary>
public sealed record CoverPlan(string Id, bool IsPressureTest, IReadOnlyList<string> Pictures);
