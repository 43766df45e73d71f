namespace Garnish.Server.Health;

/// <summary>A server instance on the database and its last round of jobs.</summary>
internal sealed record InstanceRecord(string Id, string Host, string Version, long StartedMs, long SeenMs, long RoundMs, long RoundTookMs, string RoundFault);
