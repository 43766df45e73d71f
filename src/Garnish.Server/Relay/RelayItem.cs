namespace Garnish.Server.Relay;

/// <summary>One thing another instance must hear of: a changed tree path, entries newly served to a
/// judge in a run, or a push-topic message waiting in the database.</summary>
internal readonly record struct RelayItem(RelayItemKind Kind, string Key, string Judge = "")
{
    public static RelayItem Path(string path) => new(RelayItemKind.Path, path);
    public static RelayItem Served(string runId, string judge) => new(RelayItemKind.Served, runId, judge);
    public static RelayItem Message(string messageId) => new(RelayItemKind.Message, messageId);
}
