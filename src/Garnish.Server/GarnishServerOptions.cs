using Garnish.Server.Settings;

namespace Garnish.Server;

/// <summary>How <see cref="GarnishServerHost.StartAsync"/> runs the server inside another process.
/// The defaults are those of local play: loopback, a free port, SQLite, real days and bot judges.</summary>
public sealed class GarnishServerOptions
{
    /// <summary>Folder for the SQLite file, the signing key and the remembered port. Required.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>Loopback port; 0 reuses the port of the last run in this data folder when it is free,
    /// else picks a free one (so download URLs handed out earlier keep working).</summary>
    public int Port { get; set; }

    /// <summary>Schedules count in minutes instead of days.</summary>
    public bool FastMode { get; set; }

    /// <summary>Bot judges vote in every run, so a single player's plates are judged.</summary>
    public bool BotJudges { get; set; } = true;

    /// <summary>The game's built content (its "AssetBundles" and "BotPlates" folders): the challenge catalog,
    /// weekly menus, currency packs and bot plates come from it unless given below. Empty: none.</summary>
    public string ContentFolder { get; set; } = "";

    /// <summary>The challenge catalog file (JSON import form), in place of the content's.</summary>
    public string CatalogPath { get; set; } = "";

    /// <summary>Folder of bot plate pictures, in place of the content's.</summary>
    public string BotPlateFolder { get; set; } = "";

    /// <summary>Further changes to the settings, applied last.</summary>
    public Action<ServerSettings>? Configure { get; set; }

    /// <summary>Lowest level of log line written to the console.</summary>
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Warning;

    /// <summary>The server's clock; tests move it to run schedules.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;
}
