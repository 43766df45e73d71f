/*
 * Holds one run's three times and labels, and converts them to and from JSON. FromJson and AllFrom
 * turn stored nodes into records, ToJson writes the same field names back, and the two window
 * checks compare a caller's clock with the times.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Garnish.Server.Functions;

/// <summary>One scheduled run as stored under "challengeSched" and served by the schedule functions.</summary>
internal sealed record ScheduleRecord(string Id, string ChallengeId, DateTimeOffset Start, DateTimeOffset StartVote, DateTimeOffset End, string Title, string WeeklyId)
{
    public const string WeeklyMenuChallenge = "weekly_menu";
    private const string DateForm = "yyyy-MM-ddTHH:mm:ssZ";

    public bool IsWeeklyMenu => ChallengeId == WeeklyMenuChallenge;
    /// <summary>
    /// Both windows include their start and exclude their end, so at exactly StartVote entry is
    /// closed and voting is open, never both.
    /// </summary>
    public bool OpenForEntry(DateTimeOffset now) => Start <= now && now < StartVote;
    public bool OpenForVoting(DateTimeOffset now) => StartVote <= now && now < End;

    public JsonObject ToJson() => new()
    {
        ["id"] = Id,
        ["challengeId"] = ChallengeId,
        ["start"] = Text(Start),
        ["startVote"] = Text(StartVote),
        ["end"] = Text(End),
        ["title"] = Title,
        ["weeklyId"] = WeeklyId,
    };

    /// <summary>
    /// Converts to UTC before the literal Z is written; 14:00:00.9 at +02:00 becomes 12:00:00Z,
    /// losing the fraction.
    /// </summary>
    public static string Text(DateTimeOffset time) => time.UtcDateTime.ToString(DateForm, CultureInfo.InvariantCulture);

    /// <summary>The record stored at "challengeSched"/<paramref name="id"/>, or null when it is not one.</summary>
    public static ScheduleRecord? FromJson(string id, JsonNode? node)
    {
        if (node is not JsonObject o || Field(o, "challengeId") is not { Length: > 0 } challengeId)
            return null;
        // One unreadable time rejects the whole record, while a missing title or weeklyId only
        // becomes empty text.
        if (!TryTime(o, "start", out var start) || !TryTime(o, "startVote", out var startVote) || !TryTime(o, "end", out var end))
            return null;
        return new ScheduleRecord(id, challengeId, start, startVote, end, Field(o, "title") ?? "", Field(o, "weeklyId") ?? "");
    }

    /// <summary>
    /// Members that are not valid runs are skipped, and a node that is no object gives an empty
    /// list.
    /// </summary>
    public static List<ScheduleRecord> AllFrom(JsonNode? challengeSched)
        => challengeSched is JsonObject all
            ? [.. all.Select(m => FromJson(m.Key, m.Value)).OfType<ScheduleRecord>()]
            : [];

    private static string? Field(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// A missing or non-string field reaches TryParse as null and fails; text without an offset is
    /// read as UTC.
    /// </summary>
    private static bool TryTime(JsonObject o, string key, out DateTimeOffset time)
        => DateTimeOffset.TryParse(Field(o, key), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out time);
}
