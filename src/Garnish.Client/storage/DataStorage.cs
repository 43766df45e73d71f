using System.Numerics;
using Garnish.Client.Analytics;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Engine.Media;
using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using Garnish.Formats.Files;
using Garnish.Formats.Json;
using Garnish.Formats.Nrbf;

namespace Garnish.Client.Storage;

/// <summary>
/// The local save store: one MS-NRBF file per save name in the persistent data folder, each value also
/// handed to the cloud mirror. Reads prefer the cloud copy. Every operation completes before it returns.
/// </summary>
public sealed class DataStorage(string saveFolder) : Singleton<DataStorage>
{
    public const string PrevChallengeFileName = "PrevChallenge";
    public const string ProfileSaveName = "ProfileData";
    public const string ProfilePicName = "ProfilePic";
    public const string judgingPrefix = "judging_";
    public const string resultsPrefix = "results_";

    /// <summary>Where a damaged file is moved: its own name with this added, so nothing is silently lost.</summary>
    public const string CorruptSuffix = ".corrupt";

    private const string SaveExtension = ".dat";

    private readonly NrbfSerializer _serializer = new(SaveRecords.Registry);

    /// <summary>The persistent data folder the files live in.</summary>
    public string SaveFolder { get; } = saveFolder;

    private static ICloudSaveMirror? Cloud => ManagerCollections.Instance?.CloudSave;

    // The pantry and the wallet need the backend's own readers: their cloud forms are not plain records.
    private static FirebaseMono? Backend => FirebaseMono.IsBeingDestroyed() ? null : ManagerCollections.Instance?.Get<FirebaseMono>();

    /// <summary>
    /// Hands the value to the cloud mirror, then replaces the local file whole (<see cref="AtomicFile"/>); false
    /// (with the reason logged) when the local file could not be written.
    /// </summary>
    public bool SaveFile<T>(T saveData, string fileName)
    {
        if (saveData is null)
        {
            Log.Error($"[DataStorage] Nothing to save under [{fileName}]: the value is null");
            return false;
        }
        if (Cloud is { IsShuttingDown: false } cloud)
            cloud.SaveToFirebase(saveData, fileName);
        var name = SaveName(fileName, typeof(T));
        if (LocalPath(name + SaveExtension) is not { } path)
            return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _serializer.WriteFile(path, saveData);
            return true;
        }
        catch (Exception failure) when (failure is NrbfFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[DataStorage] Cannot save [{name}]: {failure.Message}");
            return false;
        }
    }

    /// <summary>
    /// The value saved under <paramref name="fileName"/>: the cloud copy when it has the name (unless
    /// <paramref name="forceLocal"/>), else the local file, else the default of T. A damaged local file is
    /// moved aside to name + ".dat.corrupt" and reads as not saved.
    /// </summary>
    public T? LoadFile<T>(string fileName, bool forceLocal)
    {
        var cloud = Cloud;
        if (!forceLocal && cloud is not null && cloud.SaveDoesFileExist(fileName))
            return cloud.LoadFromFirebase<T>(fileName);
        var name = SaveName(fileName, typeof(T));
        if (LocalPath(name + SaveExtension) is not { } path)
            return default;
        if (!File.Exists(path))
        {
            Log.Warning($"[DataStorage] Trying to load [{name}] but no save file exists!");
            return default;
        }
        T value;
        try
        {
            value = _serializer.ReadFile<T>(path);
        }
        catch (NrbfFormatException damage)
        {
            var keptAs = KeepAside(path);
            Log.Warning($"[DataStorage] Trying to load [{name}] but no save file exists! The file is damaged ({damage.Message}); {keptAs}");
            return default;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[DataStorage] Trying to load [{name}] but no save file exists! The file cannot be read: {failure.Message}");
            return default;
        }
        if (cloud is { IsShuttingDown: false })
            cloud.SaveToFirebase(value, fileName);
        return value;
    }

    /// <summary>Deletes the local file of <paramref name="fileName"/> and its spare; the cloud copy is left as it is.</summary>
    public void DeleteFile<T>(string fileName)
    {
        var name = SaveName(fileName, typeof(T));
        if (LocalPath(name + SaveExtension) is not { } path)
            return;
        if (!File.Exists(path))
        {
            Log.Warning($"[DataStorage] Trying to delete [{name}] but no save file exists!");
            return;
        }
        try
        {
            AtomicFile.Delete(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[DataStorage] Cannot delete [{name}]: {failure.Message}");
        }
    }

    /// <summary>Whether the local file <paramref name="fileName"/> + <paramref name="saveType"/> (".dat", ".jpg") exists; never asks the cloud.</summary>
    public bool DoesFileExist(string fileName, string saveType) => LocalPath(fileName + saveType) is { } path && File.Exists(path);

    /// <summary>The record as JSON text, its field names as keys.</summary>
    public string ConvertToJson<T>(T saveData) => JsonRecordMapper.ToJson(saveData);

    /// <summary>The record read from JSON text; empty or malformed text logs a line and gives the default.</summary>
    public T? ConvertFromJson<T>(string jsonString)
    {
        if (string.IsNullOrEmpty(jsonString))
        {
            Log.Warning("[DataStorage] ConvertFromJson strig is empty!!");
            return default;
        }
        try
        {
            return JsonRecordMapper.FromJson<T>(jsonString);
        }
        catch (JsonFormatException failure)
        {
            Log.Error($"[DataStorage] ConvertFromJson cannot read a {typeof(T).Name}: {failure.Message}");
            return default;
        }
    }

    /// <summary>Saves the clock of a challenge attempt under the challenge's id.</summary>
    public void SaveChallengeData(string saveID, float saveMinsElapsed, float saveSecsElapsed, bool hasFinished) =>
        SaveFile(new ChallengeSaveData { challengeID = saveID, minsElapsed = saveMinsElapsed, secsElapsed = saveSecsElapsed, isFinished = hasFinished }, saveID);

    /// <summary>The saved clock of a challenge attempt, or null.</summary>
    public ChallengeSaveData? LoadSavedChallengeData(string challengeToLoad) => LoadFile<ChallengeSaveData>(challengeToLoad, false);

    /// <summary>The saved profile, only when a local profile file exists (the value may still come from the cloud).</summary>
    public SavedProfile? GetSavedProfile()
    {
        if (DoesFileExist(ProfileSaveName, SaveExtension))
            return LoadFile<SavedProfile>(ProfileSaveName, false);
        Log.Info("No ProfileData saved");
        return null;
    }

    public void SaveProfile(SavedProfile spToSave) => SaveFile(spToSave, ProfileSaveName);

    /// <summary>Saves the pantry under "inventory".</summary>
    public void SavePlayerInventory(List<FoodInventoryData> inventory) => SaveFile(inventory, SaveNames.Inventory);

    /// <summary>The pantry: the cloud copy when the backend holds "inventory", else the local file, else null.</summary>
    public List<FoodInventoryData>? LoadPlayerInventory()
    {
        if (Backend is { } firebase && firebase.SaveDoesFileExist(SaveNames.Inventory))
            return firebase.LoadInventory<FoodInventoryData>(SaveNames.Inventory);
        return DoesFileExist(SaveNames.Inventory, SaveExtension) ? LoadFile<List<FoodInventoryData>>(SaveNames.Inventory, true) : null;
    }

    /// <summary>Saves the wallet under "currency".</summary>
    public void SavePlayerCurrency(Dictionary<CurrencyType, int> playerCurrency) => SaveFile(playerCurrency, SaveNames.Currency);

    /// <summary>The wallet: the cloud copy when the backend holds "currency" (keys by currency name), else the local file, else null.</summary>
    public Dictionary<CurrencyType, int>? LoadPlayerCurrency()
    {
        if (Backend is { } firebase && firebase.SaveDoesFileExist(SaveNames.Currency))
            return firebase.LoadPlayerCurrency<CurrencyType>();
        return DoesFileExist(SaveNames.Currency, SaveExtension) ? LoadFile<Dictionary<CurrencyType, int>>(SaveNames.Currency, true) : null;
    }

    /// <summary>Remembers for good that the player finished voting on challenge <paramref name="id"/>.</summary>
    public void SaveChallengeBlocker(string id) => SaveFile(id, judgingPrefix + id);

    public bool CheckChallengeBlocker(string id) => DoesFileExist(judgingPrefix + id, SaveExtension);

    /// <summary>Remembers for good that a result was collected; <paramref name="id"/> is the challenge id followed by the entry id.</summary>
    public void SaveResultsBlocker(string id) => SaveFile(id, resultsPrefix + id);

    public bool CheckResultsblocker(string id) => DoesFileExist(resultsPrefix + id, SaveExtension);

    /// <summary>Saves the analytics segmentation record.</summary>
    public void SavePSP(PlayerSegmentationProperties value, string fileName) => SaveFile(value, fileName);

    /// <summary>The analytics segmentation record, the cloud copy first; null when neither copy exists.</summary>
    public PlayerSegmentationProperties? LoadPSP(string fileName) => LoadFile<PlayerSegmentationProperties>(fileName, false);

    /// <summary>The path of picture <paramref name="fileName"/> with extension <paramref name="ext"/> (no dot).</summary>
    public string GetPicturePath(string fileName, string ext) => Path.Combine(SaveFolder, fileName + "." + ext);

    /// <summary>Writes JPEG bytes to the picture path of <paramref name="fileName"/>, replacing an earlier picture whole.</summary>
    public void SavePicture(string fileName, byte[] bytes)
    {
        if (LocalPath(fileName + ".jpg") is not { } path)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.Write(path, bytes);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[DataStorage] Cannot save picture [{fileName}]: {failure.Message}");
        }
    }

    /// <summary>
    /// The saved picture as a sprite over the whole picture, pivot at its bottom-left corner, or null. The
    /// picture takes the file's own size; <paramref name="width"/> and <paramref name="height"/> are the size
    /// the caller expects. Bytes that do not decode give the engine's placeholder picture.
    /// </summary>
    public Sprite? LoadPictureAsSprite(string fileName, int width, int height)
    {
        if (LocalPath(fileName + ".jpg") is not { } path || !File.Exists(path))
        {
            Log.Info(string.Format("{0} does not exist in {1} or is the wrong format", fileName, SaveFolder));
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Info(string.Format("{0} does not exist in {1} or is the wrong format", fileName, SaveFolder) + $" ({failure.Message})");
            return null;
        }
        var picture = Picture.Decode(fileName, bytes);
        return new Sprite(fileName, picture, new RectF(0, 0, picture.Width, picture.Height), new Vector2(0, 1), Sprite.DefaultPixelsPerUnit);
    }

    // An empty name stands for the value's type, as the store has always named such files.
    private static string SaveName(string? fileName, Type valueType) =>
        string.IsNullOrEmpty(fileName) ? valueType.FullName ?? valueType.Name : fileName;

    // Save names come partly from the server (entry ids); one that climbs out of the save folder is refused.
    private string? LocalPath(string fileWithExtension)
    {
        var folder = Path.GetFullPath(SaveFolder);
        var path = Path.GetFullPath(Path.Combine(folder, fileWithExtension.TrimStart('/', '\\')));
        if (path.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return path;
        Log.Error($"[DataStorage] Save name [{fileWithExtension}] leads outside the save folder; refused");
        return null;
    }

    private static string KeepAside(string path)
    {
        try
        {
            File.Move(path, path + CorruptSuffix, overwrite: true);
            return $"kept as {Path.GetFileName(path)}{CorruptSuffix}";
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return $"it could not be kept aside: {failure.Message}";
        }
    }
}
