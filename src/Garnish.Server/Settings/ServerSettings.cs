namespace Garnish.Server.Settings;

/// <summary>Every setting of the server, bound from the "Garnish" section of the configuration
/// (appsettings.json, then environment variables such as Garnish__FastMode=true).</summary>
public sealed class ServerSettings
{
    /// <summary>Folder for the SQLite file and the generated signing key; the standalone server's default is
    /// the per-user data folder's "Garnish/server".</summary>
    public string DataFolder { get; set; } = "";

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

    /// <summary>Anonymous sign-ups one address may make in an hour.</summary>
    public int SignUpsPerAddressPerHour { get; set; } = 60;

    /// <summary>Account requests (creating, signing in, checking a code) one address may make in a minute;
    /// creating and signing in each hash the password, which takes a quarter of a second of a core.</summary>
    public int SignInsPerAddressPerMinute { get; set; } = 10;

    /// <summary>Sign-ins to one account, from any address, in a minute.</summary>
    public int SignInsPerAccountPerMinute { get; set; } = 5;

    /// <summary>Listener streams one user may keep open at once.</summary>
    public int StreamsPerUser { get; set; } = 16;

    /// <summary>Voting results one user may send in a minute.</summary>
    public int VotesPerUserPerMinute { get; set; } = 60;

    /// <summary>How many paths one update (PATCH) may write.</summary>
    public int MaxUpdatePaths { get; set; } = 1000;
    public long MaxUploadBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>The longest message a player may send to support, in characters.</summary>
    public int MaxSupportMessageChars { get; set; } = 4000;

    /// <summary>Address put in front of download URLs; empty uses the first address the server listens on.</summary>
    public string PublicBaseUrl { get; set; } = "";

    /// <summary>The game's built content (its "AssetBundles" and "BotPlates" folders): the challenge catalog,
    /// weekly menus, currency packs and bot plates come from it unless their own settings are set.</summary>
    public string ContentFolder { get; set; } = "";

    /// <summary>Folder whose JPEG and PNG pictures become the bot plates at start; empty: those of <see cref="ContentFolder"/>.</summary>
    public string BotPlateFolder { get; set; } = "";
    public int BotPlatesPerRun { get; set; } = 6;

    /// <summary>The operator console under "/console"; the game's built-in server, which no operator signs in to, goes without it.</summary>
    public bool OperatorConsole { get; set; } = true;

    /// <summary>Bot judges vote in every open run, so that a single player's plates are judged.</summary>
    public bool BotJudges { get; set; }
    public int BotJudgeCount { get; set; } = 5;

    /// <summary>The challenge catalog (a JSON array or object of challenge records); empty: that of <see cref="ContentFolder"/>.</summary>
    public string CatalogPath { get; set; } = "";

    /// <summary>The currency pack catalog (JSON import form), whose real-money packs the sandbox store sells;
    /// empty: that of <see cref="ContentFolder"/>.</summary>
    public string CurrencyCatalogPath { get; set; } = "";

    /// <summary>Local play: every length below counts in minutes instead of days.</summary>
    public bool FastMode { get; set; }
    public double EntryDays { get; set; } = 3;
    public double VotingDays { get; set; } = 2;

    /// <summary>How many runs of each challenge are published beyond the current one.</summary>
    public int RunsAhead { get; set; } = 2;
    /// <summary>The weekly menus; none given: those of <see cref="ContentFolder"/>.</summary>
    public List<WeeklyMenuSetting> WeeklyMenus { get; set; } = [];
    public double JobIntervalSeconds { get; set; } = 15;

    /// <summary>Days the job claims, the analytics events and the best entries of ended runs are kept.</summary>
    public double RetentionDays { get; set; } = 90;

    public List<VersionRange> ValidVersions { get; set; } = [new VersionRange { version = "any", buildMin = 0, buildMax = int.MaxValue }];
    public Dictionary<string, string> RemoteConfig { get; set; } = new()
    {
        ["prereg_award_active"] = "false",
        ["prereg_milestone_reach"] = "0",
    };
    public List<string> TopicLanguages { get; set; } = ["en"];

    /// <summary>Key that allows sending push-topic messages over HTTP; empty disables that endpoint.</summary>
    public string AdminKey { get; set; } = "";

    /// <summary>Minutes a console session lasts without a request; each request made past its half renews it.</summary>
    public int ConsoleSessionMinutes { get; set; } = 60;

    /// <summary>Console sign-in attempts one address may make in a minute.</summary>
    public int ConsoleSignInsPerAddressPerMinute { get; set; } = 10;

    /// <summary>Console sign-in attempts to one operator name, from any address, in a minute.</summary>
    public int ConsoleSignInsPerOperatorPerMinute { get; set; } = 5;

    /// <summary>Addresses of reverse proxies whose X-Forwarded-For and X-Forwarded-Proto headers are believed:
    /// requests through them count against the limits by the client's address, and a console reached over
    /// HTTPS at the proxy gets secure cookies. Empty: no header is believed.</summary>
    public List<string> TrustedProxies { get; set; } = [];

    /// <summary>Rated plates (plates that judges saw) a chef needs in a period to be listed on its leaderboard.</summary>
    public int LeaderboardMinPlates { get; set; } = 3;

    /// <summary>Length of one "day" of the schedule: a day, or a minute in fast mode.</summary>
    public TimeSpan DayLength => FastMode ? TimeSpan.FromMinutes(1) : TimeSpan.FromDays(1);
    public TimeSpan EntryWindow => DayLength * EntryDays;
    public TimeSpan VotingWindow => DayLength * VotingDays;
}
