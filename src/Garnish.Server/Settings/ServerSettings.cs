namespace Garnish.Server.Settings;

/// <summary>Every setting of the server, bound from the "Garnish" section of the configuration
/// (appsettings.json, then environment variables such as Garnish__FastMode=true).</summary>
public sealed class ServerSettings
{
    /// <summary>Folder for the SQLite file and the generated signing key.</summary>
    public string DataFolder { get; set; } = "data";

    /// <summary>PostgreSQL connection string; empty selects SQLite in <see cref="DataFolder"/>.</summary>
    public string PostgresConnectionString { get; set; } = "";

    /// <summary>PostgreSQL schema holding the server's tables.</summary>
    public string PostgresSchema { get; set; } = "garnish";

    /// <summary>Base64 HMAC key for tokens; when empty a key is generated once and kept in the data folder.</summary>
    public string TokenSigningKey { get; set; } = "";

    public int TokenLifetimeMinutes { get; set; } = 60;
    public int RefreshTokenLifetimeDays { get; set; } = 90;
    public int SignInCodeLifetimeMinutes { get; set; } = 5;
    public int PasswordIterations { get; set; } = 600_000;

    public long MaxRequestBodyBytes { get; set; } = 1024 * 1024;
    public long MaxUploadBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>The longest message a player may send to support, in characters.</summary>
    public int MaxSupportMessageChars { get; set; } = 4000;

    /// <summary>Address put in front of download URLs; empty uses the first address the server listens on.</summary>
    public string PublicBaseUrl { get; set; } = "";

    /// <summary>Folder whose JPEG and PNG pictures become the bot plates at start; empty for none.</summary>
    public string BotPlateFolder { get; set; } = "";
    public int BotPlatesPerRun { get; set; } = 6;

    /// <summary>Bot judges vote in every open run, so that a single player's plates are judged.</summary>
    public bool BotJudges { get; set; }
    public int BotJudgeCount { get; set; } = 5;

    /// <summary>The challenge catalog (a JSON array or object of challenge records).</summary>
    public string CatalogPath { get; set; } = "";

    /// <summary>Local play: every length below counts in minutes instead of days.</summary>
    public bool FastMode { get; set; }
    public double EntryDays { get; set; } = 3;
    public double VotingDays { get; set; } = 2;

    /// <summary>How many runs of each challenge are published beyond the current one.</summary>
    public int RunsAhead { get; set; } = 2;
    public List<WeeklyMenuSetting> WeeklyMenus { get; set; } = [];
    public double JobIntervalSeconds { get; set; } = 15;

    public List<VersionRange> ValidVersions { get; set; } = [new VersionRange { version = "any", buildMin = 0, buildMax = int.MaxValue }];
    public Dictionary<string, string> RemoteConfig { get; set; } = new()
    {
        ["prereg_award_active"] = "false",
        ["prereg_milestone_reach"] = "0",
    };
    public List<string> TopicLanguages { get; set; } = ["en"];

    /// <summary>Key that allows sending push-topic messages over HTTP; empty disables that endpoint.</summary>
    public string AdminKey { get; set; } = "";

    /// <summary>Length of one "day" of the schedule: a day, or a minute in fast mode.</summary>
    public TimeSpan DayLength => FastMode ? TimeSpan.FromMinutes(1) : TimeSpan.FromDays(1);
    public TimeSpan EntryWindow => DayLength * EntryDays;
    public TimeSpan VotingWindow => DayLength * VotingDays;
}
