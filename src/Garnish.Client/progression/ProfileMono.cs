using System.Collections;
using System.Globalization;
using System.Numerics;
using Garnish.Client.Audio;
using Garnish.Client.Backend;
using Garnish.Client.Core;
using Garnish.Client.Economy;
using Garnish.Client.Storage;
using Garnish.Engine.Audio;
using Garnish.Engine.Bundles;
using Garnish.Engine.Media;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.Routines;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Progression;

/// <summary>
/// The level table and every question about levels: the level is never stored but derived from the wallet's
/// experience. At start-up it also makes the saved profile of a new player and applies the language and
/// sound preferences.
/// </summary>
public sealed class ProfileMono : SerializableMono<ProfileMono, ProfileRewardsDatabase, ProfileRewardsData>, IPlayerDataReloader
{
    /// <summary>The level table catalog in the core bundle.</summary>
    public const string LevelTableName = "levels";

    public const string NewPlayerName = "Player";
    public const string TitleKey = "title";
    public const string StickerKey = "sticker";
    public const string LanguagePreference = "Language";
    public const string DefaultLanguage = "English";
    public const string AddExpSource = "AddExpTestCheat";
    public const int AddExpAmount = 999999;

    /// <summary>The level table: entry i is level i + 1.</summary>
    public List<ProfileRewardsData> rewardsData = new();

    /// <summary>The sticker pictures' bundle, taken from the registry on first use.</summary>
    public ContentBundle? stickerBundle;

    public Dictionary<string, Sprite> loadedImages = new();

    public bool useForcedLanguage = true;

    public string forcedLanguage = DefaultLanguage;

    // Number and date texts are written and read the same on every device.
    public ProfileMono()
    {
        m_databaseObject = LevelTableName;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

    protected override void Start() => StartRoutine(StartUp());

    /// <summary>Runs the start-up again once the player data is there (after a cloud load).</summary>
    public void RefreshProfileData() => StartRoutine(StartUp());

    public PlayerDataHolder Holder => PlayerDataHolder.Profile;

    public void ReloadPlayerData() => RefreshProfileData();

    private IEnumerator StartUp()
    {
        yield return Wait.Until(() => ManagerCollections.Instance is { PreInitIsDone: true });
        StartCatalog();
        rewardsData = m_copiedDatabase;
        if (DataStorage.Manager is { } storage && storage.GetSavedProfile() is null)
            storage.SaveProfile(new SavedProfile(NewPlayerName) { title = GetTitleForLevel(GetCurrLevel()) });
        SetPlayerLanguage();
        LoadAudioSettings(World);
    }

    private void StartCatalog() => base.Start();

    public int GetCurrLevel() => GetLevelFromExp(Player.Manager?.RetrieveCurrency(CurrencyType.exp) ?? 0);

    /// <summary>The number of levels, from the first, whose requirement the experience total reaches.</summary>
    public int GetLevelFromExp(float exp)
    {
        var level = 0;
        foreach (var entry in rewardsData)
        {
            if (exp < entry.totalExpNeeded)
                break;
            level++;
        }
        return level;
    }

    public int GetMaxLevel() => rewardsData.Count;

    /// <summary>The entry of that level, clamped to the first and last; null for an empty table.</summary>
    public ProfileRewardsData? GetRewardData(int idToGet) =>
        rewardsData.Count == 0 ? null : rewardsData[Math.Clamp(idToGet, 1, rewardsData.Count) - 1];

    public int GetLevelReq(int level) => GetRewardData(level)?.totalExpNeeded ?? 0;

    /// <summary>The width of the level's experience band; 0 at the maximum level.</summary>
    public int GetLevelUpReq(int level) => GetLevelReq(level + 1) - GetLevelReq(level);

    /// <summary>Experience earned inside the current level.</summary>
    public int GetCurrentExpProg() => Math.Abs((Player.Manager?.RetrieveCurrency(CurrencyType.exp) ?? 0) - GetLevelReq(GetCurrLevel()));

    public List<ProfileRewardsData> GetAllRewardData() => rewardsData;

    public List<ProfileRewardsData> GetAllRewardDataWithRewards() => rewardsData.Where(entry => entry.HasRewards()).ToList();

    public bool HasRewardOfKey(int level, string keyToSearch) => GetRewardData(level)?.playerRewards.Any(reward => reward.key == keyToSearch) == true;

    /// <summary>Reached levels with rewards that the saved profile has not claimed.</summary>
    public int GetUnclaimedCount()
    {
        var claimed = DataStorage.Manager?.GetSavedProfile()?.claimedRewardIDs ?? new List<string>();
        var current = GetCurrLevel();
        var count = 0;
        for (var level = 1; level <= current; level++)
        {
            if (GetRewardData(level) is { } entry && entry.HasRewards() && !claimed.Contains(entry.ID))
                count++;
        }
        return count;
    }

    public List<PlayerRewards> GetAllSpecificReward(string key) =>
        rewardsData.SelectMany(entry => entry.playerRewards).Where(reward => reward.key == key).ToList();

    /// <summary>The first level with a reward of that value, or null with a warning.</summary>
    public ProfileRewardsData? GetProfileRewardDataOfItem(string value)
    {
        var entry = rewardsData.FirstOrDefault(level => level.playerRewards.Any(reward => reward.value == value));
        if (entry is null)
            Log.Warning(string.Format("No rewards of value: {0} found!", value));
        return entry;
    }

    /// <summary>The level that grants the value; 0 when no level does.</summary>
    public int GetLevelRequirementOfItem(string value)
    {
        var entry = GetProfileRewardDataOfItem(value);
        if (entry is null)
        {
            Log.Warning(string.Format("{0} not found in ProfileRewardsData", value));
            return 0;
        }
        return GetProfileRewardLevelReq(entry);
    }

    public static int GetProfileRewardLevelReq(ProfileRewardsData prd)
    {
        if (int.TryParse(prd.ID, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
            return level;
        Log.Error(string.Format("{0} is invalid ProfileRewardsData ID, must be an int", prd.ID));
        return 0;
    }

    /// <summary>The last title, in table order, granted at or below that level; "Commis Chef" when none is.</summary>
    public string GetTitleForLevel(int level) => LastTitleAtOrBelow(level)?.Value ?? SavedProfile.FirstTitle;

    /// <summary>The level of <see cref="GetTitleForLevel"/>'s title; 1 when none qualifies.</summary>
    public int GetTitleIDForLevel(int level) => LastTitleAtOrBelow(level)?.Level ?? 1;

    public int GetHighestAvailTitleLevel() => GetTitleIDForLevel(GetCurrLevel());

    /// <summary>Writes the title of that level into the saved profile, if there is one.</summary>
    public void UpdatePlayerTitle(int playerLevel)
    {
        if (DataStorage.Manager is not { } storage || storage.GetSavedProfile() is not { } profile)
            return;
        profile.title = GetTitleForLevel(playerLevel);
        storage.SaveProfile(profile);
    }

    private (string Value, int Level)? LastTitleAtOrBelow(int level)
    {
        (string Value, int Level)? found = null;
        foreach (var title in GetAllSpecificReward(TitleKey))
        {
            var titleLevel = GetLevelRequirementOfItem(title.value);
            if (titleLevel <= level)
                found = (title.value, titleLevel);
        }
        return found;
    }

    /// <summary>The sticker picture of that name from the sticker bundle, cached; null (with a warning) when absent.</summary>
    public Sprite? RetrieveStickerSprite(string spriteName)
    {
        if (loadedImages.TryGetValue(spriteName, out var cached))
            return cached;
        stickerBundle ??= ManagerCollections.Instance?.StickersBundle;
        var entry = stickerBundle?.Find(spriteName, BundleEntryKind.Picture) ?? stickerBundle?.Find(spriteName, BundleEntryKind.AtlasEntry);
        if (stickerBundle is null || entry is null)
        {
            Log.Warning("[ProfileMono] Trying to load image [" + spriteName + "] from [" + ManagerCollections.StickersBundleName + "] but it does not exist in atlas!");
            return null;
        }
        var picture = Picture.Decode(spriteName, stickerBundle.LoadBytes(entry));
        var source = entry.Kind == BundleEntryKind.AtlasEntry
            ? new RectF(entry.MetaFloat("x", 0), entry.MetaFloat("y", 0), entry.MetaFloat("width", picture.Width), entry.MetaFloat("height", picture.Height))
            : new RectF(0, 0, picture.Width, picture.Height);
        var sprite = new Sprite(spriteName, picture, source, new Vector2(entry.MetaFloat("pivotX", 0.5f), entry.MetaFloat("pivotY", 0.5f)),
            entry.MetaFloat("pixelsPerUnit", Sprite.DefaultPixelsPerUnit));
        return loadedImages[spriteName] = sprite;
    }

    /// <summary>
    /// Applies the stored language choice, or the device language on a first start (remembering its index,
    /// -1 when the game does not offer it); a forced language wins over both and is remembered too.
    /// </summary>
    public void SetPlayerLanguage()
    {
        if (World.GetService<Localisation>() is not { } localisation || World.GetService<Preferences>() is not { } preferences)
        {
            Log.Warning("[ProfileMono] no localisation or preferences service: the language stays as it is");
            return;
        }
        var languages = localisation.Languages;
        var chosen = DefaultLanguage;
        if (preferences.HasKey(LanguagePreference))
        {
            var index = preferences.GetInt(LanguagePreference, -1);
            if (index >= 0 && index < languages.Count)
                chosen = languages[index].Name;
            // -1 is what a first start remembers when the device's language is not offered.
            else if (index != -1)
                Log.Warning($"[ProfileMono] stored language index {index} is not in the language list; using {DefaultLanguage}");
        }
        else
        {
            var device = localisation.DeviceLanguage();
            if (device is not null)
                chosen = device.Name;
            preferences.SetInt(LanguagePreference, device is null ? -1 : localisation.IndexOf(device));
            preferences.Save();
        }
        if (useForcedLanguage)
        {
            chosen = forcedLanguage;
            preferences.SetInt(LanguagePreference, localisation.Find(forcedLanguage) is { } forced ? localisation.IndexOf(forced) : -1);
            preferences.Save();
        }
        localisation.SetLanguage(chosen);
    }

    /// <summary>Switches the sound-effect and music channels on or off from the "SFX" and "Music" preferences.</summary>
    public static void LoadAudioSettings(World world)
    {
        if (AudioMono.IsBeingDestroyed())
            return;
        var mixer = AudioSystem.For(world).Mixer;
        mixer.SetFloat(AudioMono.SfxVolumeParameter, AudioMono.IsPreferenceOn(world, AudioMono.SfxPreference) ? AudioMono.OnDecibels : AudioMono.OffDecibels);
        mixer.SetFloat(AudioMono.MusicVolumeParameter, AudioMono.IsPreferenceOn(world, AudioMono.MusicPreference) ? AudioMono.OnDecibels : AudioMono.OffDecibels);
    }

    /// <summary>Debug: a large experience gain, to reach the top of the level table.</summary>
    public void AddExp() => Player.Manager?.UpdatePlayerCurrency(CurrencyType.exp, AddExpAmount, AddExpSource, TransactionType.undefined);
}
