using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Garnish.Client.Analytics;
using Garnish.Client.Storage;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Backend;

public sealed partial class FirebaseMono
{
    public const string PlayersPath = "players";
    public const string ProfilePicKey = "profilePic";

    // How long quitting waits for the last cloud save to reach the server.
    private static readonly TimeSpan QuitFlushLimit = TimeSpan.FromSeconds(3);

    private CloudListener? m_listener;
    // Names saved since the last cloud save: a record arriving from the listener keeps their local values.
    private readonly HashSet<string> m_unsavedNames = new(StringComparer.Ordinal);
    private int m_savesInFlight;

    /// <summary>The profile picture's download URL from the cloud record, else the default picture.</summary>
    public string? ProfilePicUrl =>
        playerData is { } data && data.TryGetPropertyValue(ProfilePicKey, out var url) ? CloudJson.Text(url) : defaultUserPicUrl;

    /// <summary>Puts a value into the cloud record under its save name, converted to its JSON form.</summary>
    public void SaveToFirebase<T>(T saveData, string fileName) => AddToSaveDataDict(fileName, CloudJson.ToNode(saveData));

    /// <summary>Adds or replaces one member of the cloud record and marks the record changed.</summary>
    public void AddToSaveDataDict(string key, JsonNode? value)
    {
        if (value is null)
            return;
        if (playerData is null)
        {
            Log.Error($"AddToSaveDataDict: the player data is being read; [{key}] is dropped from the cloud copy");
            return;
        }
        playerData[key] = value;
        m_unsavedNames.Add(key);
        cloudSaveIsDirty = true;
    }

    public bool SaveDoesFileExist(string fileName) => playerData?.ContainsKey(fileName) == true;

    /// <summary>The cloud copy of <paramref name="fileName"/> as <typeparamref name="T"/>, or T's empty value.</summary>
    public T? LoadFromFirebase<T>(string fileName)
    {
        if (!SaveDoesFileExist(fileName))
            return default;
        var type = typeof(T);
        if (type == typeof(PlayerSegmentationProperties))
            return (T)(object)LoadPSP(fileName);
        if (type == typeof(DateTime))
            return (T)(object)LoadDateTime(fileName);
        if (IsMap(type))
        {
            Log.Error("load is dictionary is not supported");
            return default;
        }
        if (IsRecordList(type))
        {
            Log.Error("use LoadInventory instead");
            return default;
        }
        var node = playerData![fileName];
        try
        {
            if (type == typeof(int))
                return (T)(object)Convert.ToInt32(node!.GetValue<double>(), CultureInfo.InvariantCulture);
            return node.Deserialize<T>(CloudJson.Options);
        }
        catch (Exception failure) when (failure is JsonException or InvalidOperationException or FormatException or OverflowException or NullReferenceException)
        {
            Log.Error($"LoadFromFirebase: [{fileName}] cannot be read as {type.Name}: {failure.Message}");
            return default;
        }
    }

    /// <summary>
    /// The segmentation record whose groups are the stored map of maps, numbers as numbers; a new empty record
    /// when the record lacks <paramref name="fileName"/>.
    /// </summary>
    public PlayerSegmentationProperties LoadPSP(string fileName)
    {
        var record = new PlayerSegmentationProperties();
        if (!SaveDoesFileExist(fileName))
            return record;
        var stored = playerData![fileName];
        // Earlier builds stored the whole record; its groups sit one level down.
        if (stored is JsonObject { Count: 1 } wrapped && wrapped["propertyValues"] is JsonObject groups)
            stored = groups;
        record.propertyValues = new();
        foreach (var (groupName, group) in CloudJson.Children(stored))
        {
            var properties = new Dictionary<string, object>();
            foreach (var (name, value) in CloudJson.Children(group))
            {
                if (CloudJson.Scalar(value) is { } plain)
                    properties[name] = plain;
                else
                    Log.Warning($"LoadPSP: [{groupName}/{name}] is not a plain value; left out");
            }
            record.propertyValues[groupName] = properties;
        }
        record.RestoreStartingOrder();
        return record;
    }

    /// <summary>The pantry lines saved under <paramref name="fileName"/>, or null when the record lacks it.</summary>
    public List<TLine>? LoadInventory<TLine>(string fileName) where TLine : class
    {
        if (!SaveDoesFileExist(fileName))
            return null;
        return CloudJson.Children(playerData![fileName]).Select(child => CloudJson.ToRecord<TLine>(child.Value)).OfType<TLine>().ToList();
    }

    /// <summary>The wallet from "currency": each stored name read as a currency type (exact case), amounts as int32.</summary>
    public Dictionary<TCurrency, int>? LoadPlayerCurrency<TCurrency>() where TCurrency : struct, Enum
    {
        if (!SaveDoesFileExist(SaveNames.Currency) || playerData![SaveNames.Currency] is not JsonObject stored)
            return null;
        var wallet = new Dictionary<TCurrency, int>();
        foreach (var (name, amount) in stored)
        {
            if (!Enum.TryParse<TCurrency>(name, ignoreCase: false, out var type) || !Enum.IsDefined(type)
                || amount is not JsonValue number || !number.TryGetValue<double>(out var value))
            {
                Log.Warning($"LoadPlayerCurrency: [{name}] is not a currency amount; skipped");
                continue;
            }
            wallet[type] = Convert.ToInt32(value, CultureInfo.InvariantCulture);
            Log.Info($"currency loaded {name}:{wallet[type]}");
        }
        return wallet;
    }

    /// <summary>The date-time saved under <paramref name="fileName"/>, read in the current culture; the zero date-time when absent or unreadable.</summary>
    public DateTime LoadDateTime(string fileName)
    {
        if (!SaveDoesFileExist(fileName))
            return default;
        var text = CloudJson.Text(playerData![fileName]);
        if (text is not null && DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var time))
            return time;
        Log.Warning($"LoadDateTime: [{fileName}] is not a date-time");
        return default;
    }

    /// <summary>The per-frame step: counts the delay down and saves when it ran out and something changed.</summary>
    public void UpdateCloudSave()
    {
        if (!cloudSaveIsActive)
            return;
        if (cloudSaveDelay > 0)
            cloudSaveDelay -= World.Time.DeltaTime;
        if (cloudSaveDelay <= 0 && cloudSaveIsDirty)
            RunCloudSave();
    }

    /// <summary>Writes the whole cloud record now (a full replace).</summary>
    public void RunCloudSave()
    {
        if (auth?.CurrentUser is null || playerData is null)
            return;
        var json = playerData.ToJsonString();
        Log.Debug(string.Format("------ RunCloudSave: {0}", json));
        m_savesInFlight++;
        auth.Send(HttpMethod.Put, "db/" + BackendApp.EscapePath(PlayersPath + "/" + UserId), json, reply =>
        {
            m_savesInFlight--;
            if (!reply.IsSuccess)
                Log.Error("RunCloudSave: Database task error " + reply.Error);
        });
        m_unsavedNames.Clear();
        cloudSaveIsDirty = false;
        cloudSaveDelay = cloudSaveInterval;
    }

    /// <summary>Reads the player's cloud record, keeps it synced, then marks the cloud save loaded.</summary>
    public IEnumerator GetPlayerData(bool needRefresh)
    {
        playerData = null;
        if (auth?.CurrentUser is not { } user)
            yield break;
        cloudSaveIsActive = false;
        Log.Info("------------- FirebaseMono:GetPlayerData -------------");
        var path = PlayersPath + "/" + user.UserId;
        m_listener?.Dispose();
        m_listener = new CloudListener(auth, path, HandleValueChaned, OnMessageReceived, error => Log.Warning($"HandleValueChaned: {error}"));

        var done = false;
        var json = "";
        auth.Send(HttpMethod.Get, "db/" + BackendApp.EscapePath(path), (string?)null, reply =>
        {
            if (reply.IsSuccess)
                json = reply.Text.Trim() == "null" ? "" : reply.Text;
            else
                Log.Error(string.Format("GetPlayerData: Database task error {0}", reply.Error));
            done = true;
        });
        yield return WaitWithBudget(() => done, SignInBudgetSeconds, finished =>
        {
            if (!finished)
                Log.Warning("GetPlayerData: timed out");
        });

        playerData = new JsonObject();
        m_unsavedNames.Clear();
        if (json.Length > 0)
        {
            Log.Debug(string.Format("GetPlayerData: {0}", json));
            if (CloudJson.TryParse(json) is JsonObject record)
                playerData = record;
            else
                Log.Warning("GetPlayerData: the player record is not an object; starting from an empty one");
            if (needRefresh && playerData.Count > 0)
            {
                RefreshManagers();
                ToggleSpinner(false);
                OpenMessagePopup("TITLE_Success", "CLOUDSAVE_RestoreSuccess");
            }
        }
        if (needRefresh)
            ToggleSpinner(false);
        cloudSaveIsLoaded = true;
        cloudSaveIsActive = true;
    }

    /// <summary>The synced record changed (also right after listening starts and after this client's own writes).</summary>
    public void HandleValueChaned(JsonNode? value)
    {
        Log.Debug("Value changed!!!");
        if (value is JsonObject record)
        {
            Log.Debug(string.Format("GetPlayerData: {0}", record.ToJsonString()));
            if (playerData is { } local)
                foreach (var name in m_unsavedNames)
                    record[name] = local[name]?.DeepClone();
            playerData = record;
        }
        foreach (var reloader in PlayerDataReloaders().Where(r => r.Holder == PlayerDataHolder.Player))
            reloader.ReloadPlayerData();
    }

    /// <summary>The profile picture on its way to the server, kept and retried until it arrives.</summary>
    public ProfilePicSender ProfilePicture => m_profilePicture ??= new ProfilePicSender(this);

    private ProfilePicSender? m_profilePicture;

    /// <summary>Uploads a picture as the player's profile picture and records its download URL, retrying until it is there.</summary>
    public void SaveProfilePic(string path) => ProfilePicture.Send(path);

    // Quitting ends the process: the last save is sent and waited for, within a short limit.
    private void FlushCloudSave()
    {
        RunCloudSave();
        var clock = Stopwatch.StartNew();
        while (m_savesInFlight > 0 && clock.Elapsed < QuitFlushLimit)
        {
            World.MainThread.Drain();
            Thread.Sleep(5);
        }
        base.OnApplicationQuit();
    }

    private static bool IsMap(Type type) =>
        type.IsGenericType && type.GetInterfaces().Append(type).Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));

    private static bool IsRecordList(Type type)
    {
        if (type == typeof(string) || !typeof(System.Collections.IEnumerable).IsAssignableFrom(type))
            return false;
        var element = type.IsArray ? type.GetElementType() : type.IsGenericType ? type.GetGenericArguments()[0] : null;
        return element is not null && !element.IsPrimitive && element != typeof(string) && !element.IsEnum;
    }
}
