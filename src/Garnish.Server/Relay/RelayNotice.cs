namespace Garnish.Server.Relay;

/// <summary>One notification as another instance sent it.</summary>
internal sealed record RelayNotice(string Origin, IReadOnlyList<string> Paths, IReadOnlyList<(string RunId, string Judge)> Served, IReadOnlyList<string> Messages);
