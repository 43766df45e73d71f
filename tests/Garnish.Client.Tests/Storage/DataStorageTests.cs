/*
 * Tests DataStorage against real files in a save folder, mostly through StorageWorld, which can
 * add an in-memory cloud map. A save goes to a local .dat file and to the cloud map when there is
 * one; a load takes the cloud value first unless forceLocal asks for the file. Around that path
 * the tests cover missing, damaged and misnamed files, the spare and corrupt files kept beside a
 * save, JSON conversion and pictures. Many outcomes are visible only in the log, so tests check
 * its lines along with the returned defaults.
 */
using Garnish.Client.Storage;
using Garnish.Client.Tests.Core;
using Garnish.Engine.Media;
using Garnish.Engine.Services.Logging;
using Garnish.Formats.Files;
using Garnish.Formats.Nrbf;

namespace Garnish.Client.Tests.Storage;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because they boot
/// registries and read the static Log.
/// </summary>
[Collection(ManagerRegistryCollection.Name)]
public class DataStorageTests
{
    /// <summary>
    /// One value for each shape a save can take: primitives, text, dates of both kinds, collections
    /// and the game's own records. A new record type that is to be saved belongs here too.
    /// </summary>
    public static TheoryData<object> Values() => new()
    {
        42,
        true,
        2.5f,
        "tomato_basil",
        new DateTime(2024, 3, 9, 18, 30, 5, DateTimeKind.Local),
        new DateTime(2024, 3, 9, 18, 30, 5, DateTimeKind.Utc),
        new List<string> { "weekly.en", "weekly.fr" },
        new Dictionary<string, int> { ["gold"] = 100, ["ticket"] = 2 },
        new ChallengeSaveData { minsElapsed = 3, secsElapsed = 42.5f, challengeID = "pt_01", isFinished = true },
        new ChallengeEntryData("mb_07") { finished = true },
        new SavedProfile("Ada") { completedWeekly = [1, 3], completedChallenges = ["mb_07"], mealsMade = 4, weeklyID = "w12" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_kind_round_trips_through_its_file(object value)
    {
        using var world = new StorageWorld(withCloud: false);

        // The cast to dynamic makes the runtime pick T from the actual value, so 42 is saved and
        // loaded as int. Without it T would be object for each case.
        var loaded = SaveAndLoad((dynamic)value, world.Storage);

        Assert.Equivalent(value, loaded, strict: true);
        // DateTime equality compares ticks and ignores Kind, so a UTC date that came back as local
        // would pass the check above.
        if (value is DateTime date)
            Assert.Equal(date.Kind, ((DateTime)loaded).Kind);
    }

    private static T? SaveAndLoad<T>(T value, DataStorage storage)
    {
        storage.SaveFile(value, "value");
        // forceLocal makes the value come from the file just written.
        return storage.LoadFile<T>("value", forceLocal: true);
    }

    [Fact]
    public void A_new_profile_has_the_first_title_the_first_reward_and_one_three_star_rating()
    {
        var profile = new SavedProfile("Ada");

        Assert.Equal(("Ada", "Commis Chef", 0), (profile.name, profile.title, profile.defaultProfilePic));
        Assert.Equal(["1"], profile.claimedRewardIDs);
        Assert.Equal([3f], profile.stars);
        Assert.Empty(profile.readMails);
    }

    [Fact]
    public void A_value_found_only_on_the_device_is_returned_and_copied_into_the_cloud_map()
    {
        using var world = new StorageWorld(withCloud: false);
        // Saved before the cloud map is registered, so the value exists on the device alone when
        // the load below runs.
        world.Storage.SaveFile(3, SaveNames.Tutorial);
        var cloud = world.AddCloud();

        // The cloud map has no such key, so the load falls back to the file and also stores what
        // it found in the map.
        Assert.Equal(3, world.Storage.LoadFile<int>(SaveNames.Tutorial, forceLocal: false));
        Assert.Equal(3, cloud.Values[SaveNames.Tutorial]);
    }

    [Fact]
    public void Saving_hands_the_value_to_the_cloud_map_unless_the_backend_is_shutting_down()
    {
        using var world = new StorageWorld();
        world.Storage.SaveFile(1, "first");
        // From here a save must skip the cloud but still reach the disk, so nothing is lost on the
        // device while the backend closes.
        world.Cloud!.IsShuttingDown = true;
        world.Storage.SaveFile(2, "second");

        Assert.Equal(1, world.Cloud.Values["first"]);
        Assert.False(world.Cloud.Values.ContainsKey("second"));
        Assert.True(world.Storage.DoesFileExist("second", ".dat"));
    }

    [Fact]
    public void The_profile_is_read_only_when_a_local_file_exists_and_then_comes_from_the_cloud()
    {
        using var world = new StorageWorld();
        world.Cloud!.Values[DataStorage.ProfileSaveName] = new SavedProfile("Cloud");

        // The cloud already holds a profile, yet the answer is null: the local file decides
        // whether there is a profile at all.
        Assert.Null(world.Storage.GetSavedProfile());
        Assert.True(Log.Contains("No ProfileData saved"));

        world.Storage.SaveProfile(new SavedProfile("Device"));
        // SaveProfile has just put "Device" into the cloud map as well. Overwriting that entry
        // makes the two copies differ, so the name shows which one was read.
        world.Cloud.Values[DataStorage.ProfileSaveName] = new SavedProfile("Cloud");

        Assert.Equal("Cloud", world.Storage.GetSavedProfile()!.name);
        Assert.Equal("Device", world.Storage.LoadFile<SavedProfile>(DataStorage.ProfileSaveName, forceLocal: true)!.name);
    }

    [Fact]
    public void Deleting_removes_the_local_file_only_and_a_second_delete_warns()
    {
        using var world = new StorageWorld();
        world.Storage.SaveFile(new ChallengeEntryData("mb_07"), DataStorage.PrevChallengeFileName);
        // The second save matters: where a spare is kept, it leaves the previous version beside
        // the file, and the delete has to remove both.
        world.Storage.SaveFile(new ChallengeEntryData("mb_08"), DataStorage.PrevChallengeFileName);

        world.Storage.DeleteFile<ChallengeEntryData>(DataStorage.PrevChallengeFileName);

        Assert.False(world.Storage.DoesFileExist(DataStorage.PrevChallengeFileName, ".dat"));
        Assert.Empty(FilesOf(world, DataStorage.PrevChallengeFileName));
        // The cloud copy survives the delete, so a later load that is not forced local can still
        // find the value.
        Assert.True(world.Cloud!.Values.ContainsKey(DataStorage.PrevChallengeFileName));
        world.Storage.DeleteFile<ChallengeEntryData>(DataStorage.PrevChallengeFileName);
        Assert.True(Log.Contains(LogLevel.Warning, "[DataStorage] Trying to delete [PrevChallenge] but no save file exists!"));
    }

    [Fact]
    public void A_missing_file_warns_and_gives_the_default()
    {
        using var world = new StorageWorld();

        Assert.Null(world.Storage.LoadSavedChallengeData("never_played"));
        // The default is that of the requested type: null for a record, 0 for an int.
        Assert.Equal(0, world.Storage.LoadFile<int>("noCounter", forceLocal: true));
        Assert.True(Log.Contains(LogLevel.Warning, "[DataStorage] Trying to load [never_played] but no save file exists!"));
    }

    [Fact]
    public void Challenge_clock_and_blockers_are_kept_under_their_names()
    {
        using var world = new StorageWorld();
        Assert.False(world.Storage.CheckChallengeBlocker("pt_01"));
        Assert.False(world.Storage.CheckResultsblocker("pt_01entry9"));

        world.Storage.SaveChallengeData("pt_01", 2, 15.5f, hasFinished: false);
        world.Storage.SaveChallengeBlocker("pt_01");
        world.Storage.SaveResultsBlocker("pt_01entry9");

        var clock = world.Storage.LoadFile<ChallengeSaveData>("pt_01", forceLocal: true)!;
        // The clock is read after both blockers were saved, which shows that they did not
        // overwrite it.
        Assert.Equal(("pt_01", 2f, 15.5f, false), (clock.challengeID, clock.minsElapsed, clock.secsElapsed, clock.isFinished));
        Assert.True(world.Storage.CheckChallengeBlocker("pt_01"));
        // The prefixes "judging_" and "results_" keep blocker files apart from the clock, which is
        // saved under the bare challenge ID.
        Assert.True(File.Exists(world.DatPath("judging_pt_01")));
        Assert.True(world.Storage.CheckResultsblocker("pt_01entry9"));
        // The results blocker stores the entry's own name as its value.
        Assert.Equal("pt_01entry9", world.Storage.LoadFile<string>("results_pt_01entry9", forceLocal: true));
    }

    [Fact]
    public void An_empty_save_name_stands_for_the_value_type()
    {
        using var world = new StorageWorld(withCloud: false);

        world.Storage.SaveFile(new ChallengeSaveData { challengeID = "x" }, "");

        // The full type name replaces the empty name on saving and on loading alike, so the value
        // is found again. Two values of one type saved this way would share a file.
        Assert.True(File.Exists(world.DatPath(typeof(ChallengeSaveData).FullName!)));
        Assert.Equal("x", world.Storage.LoadFile<ChallengeSaveData>("", forceLocal: true)!.challengeID);
    }

    [Fact]
    public void A_save_name_that_leads_outside_the_save_folder_is_refused()
    {
        using var world = new StorageWorld(withCloud: false);

        world.Storage.SaveFile("x", "../escaped");

        // Joined to the save folder, "../escaped" would land one level up. The save is refused
        // with an error line and no exception, and the load below gives null.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(world.Folder)!, "escaped.dat")));
        Assert.True(Log.Contains(LogLevel.Error, "[DataStorage] Save name [../escaped.dat] leads outside the save folder"));
        Assert.Null(world.Storage.LoadFile<string>("../escaped", forceLocal: true));
    }

    // Where names are exchanged (Linux) the spare beside a save keeps its previous version; elsewhere none stays.
    private static readonly bool SpareKept = OperatingSystem.IsLinux();

    /// <summary>
    /// The pattern also matches the spare and the corrupt copy, for example "counter.dat.swap".
    /// Ordinal sorting makes the result comparable with a fixed list, whatever order the file
    /// system returns.
    /// </summary>
    private static string[] FilesOf(StorageWorld world, string name) =>
        Directory.GetFiles(world.Folder, name + ".*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void A_spare_torn_by_a_crash_does_not_hide_the_last_good_file_and_is_simply_overwritten()
    {
        using var world = new StorageWorld(withCloud: false);
        world.Storage.SaveFile(7, "counter");
        // The junk is far longer than a saved int, so a save that reused the spare without cutting
        // it to length would leave a tail.
        File.WriteAllBytes(world.DatPath("counter") + AtomicFile.SpareSuffix, Enumerable.Repeat((byte)0xEE, 4096).ToArray());

        Assert.Equal(7, world.Storage.LoadFile<int>("counter", forceLocal: true));
        world.Storage.SaveFile(8, "counter");
        Assert.Equal(8, world.Storage.LoadFile<int>("counter", forceLocal: true));
        var serializer = new NrbfSerializer(SaveRecords.Registry);
        // Comparing bytes, not just the loaded value, proves that nothing of the junk is left
        // behind the new content.
        Assert.Equal(serializer.Serialize(8), File.ReadAllBytes(world.DatPath("counter")));
        Assert.Equal(SpareKept ? ["counter.dat", "counter.dat.swap"] : ["counter.dat"], FilesOf(world, "counter"));
        // After the exchange the spare holds the version before the last save: 8 is the save and 7
        // the spare.
        if (SpareKept)
            Assert.Equal(serializer.Serialize(7), File.ReadAllBytes(world.DatPath("counter") + AtomicFile.SpareSuffix));
    }

    [Fact]
    public void A_save_damaged_after_several_saves_is_kept_aside_and_the_next_save_starts_afresh()
    {
        using var world = new StorageWorld(withCloud: false);
        world.Storage.SaveChallengeData("pt_02", 1, 0, hasFinished: false);
        // Two saves leave a spare with minute 1 where spares are kept. The load below must still
        // give null and not quietly return that older state.
        world.Storage.SaveChallengeData("pt_02", 2, 0, hasFinished: false);
        File.WriteAllBytes(world.DatPath("pt_02"), [0xFF, 0xFF]);

        Assert.Null(world.Storage.LoadFile<ChallengeSaveData>("pt_02", forceLocal: true));
        Assert.True(Log.Contains(LogLevel.Warning, "[DataStorage] Trying to load [pt_02] but no save file exists! The file is damaged"));
        // The damaged bytes are moved aside unchanged, so they can still be examined after the
        // next save.
        Assert.Equal([0xFF, 0xFF], File.ReadAllBytes(world.DatPath("pt_02") + DataStorage.CorruptSuffix));

        world.Storage.SaveChallengeData("pt_02", 3, 0, hasFinished: false);
        Assert.Equal(3, world.Storage.LoadFile<ChallengeSaveData>("pt_02", forceLocal: true)!.minsElapsed);
        // With the save gone the spare has nothing to swap with: it becomes the save.
        Assert.Equal(["pt_02.dat", "pt_02.dat.corrupt"], FilesOf(world, "pt_02"));
    }

    /// <summary>
    /// Each case pairs a label, which also names the file, with bytes that must not load as
    /// ChallengeSaveData. They range from no bytes at all to well-formed files that hold the wrong
    /// type.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var good = new NrbfSerializer(SaveRecords.Registry).Serialize(new ChallengeSaveData { challengeID = "pt_01", minsElapsed = 1 });
        // A separate registry writes a valid record under a type name that the save registry does
        // not list. The file parses as a format, so it is the type lookup that has to refuse it.
        var intruders = new NrbfTypeRegistry();
        intruders.Record<Intruder>("System.Diagnostics.Process", "System, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089")
            .Member("StartInfo", r => r.StartInfo, (r, v) => r.StartInfo = v);
        var hostile = new NrbfSerializer(intruders).Serialize(new Intruder { StartInfo = "rm -rf /" });
        return new()
        {
            { "empty", [] },
            { "truncated", good[..(good.Length / 2)] },
            { "garbage", "not a save file at all"u8.ToArray() },
            { "flipped header", [0xFF, .. good[1..]] },
            { "unknown type", hostile },
            { "another record", new NrbfSerializer(SaveRecords.Registry).Serialize(new SavedProfile("Ada")) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_hostile_file_warns_gives_the_default_and_is_kept_aside(string what, byte[] bytes)
    {
        using var world = new StorageWorld();
        // Each case gets a file name without spaces: "flipped header" becomes "pt_flipped_header".
        var name = "pt_" + what.Replace(' ', '_');
        File.WriteAllBytes(world.DatPath(name), bytes);

        // With forceLocal off and no cloud entry, the load goes on to the damaged file by the same
        // path that copies a good value into the cloud.
        Assert.Null(world.Storage.LoadFile<ChallengeSaveData>(name, forceLocal: false));

        Assert.True(Log.Contains(LogLevel.Warning, $"[DataStorage] Trying to load [{name}] but no save file exists! The file is damaged"));
        Assert.False(world.Storage.DoesFileExist(name, ".dat"));
        Assert.Equal(bytes, File.ReadAllBytes(world.DatPath(name) + DataStorage.CorruptSuffix));
        // The default that stands in for unreadable data must not reach the cloud map, where later
        // loads would take it for a real save.
        Assert.False(world.Cloud!.Values.ContainsKey(name));
    }

    [Fact]
    public void Json_conversion_round_trips_a_record_and_empty_or_broken_text_gives_nothing()
    {
        using var world = new StorageWorld(withCloud: false);
        var profile = new SavedProfile("Ada") { mealsMade = 2 };

        var json = world.Storage.ConvertToJson(profile);

        // The list is written without spaces and with its IDs as text; "1" is the reward each new
        // profile starts with.
        Assert.Contains("\"claimedRewardIDs\":[\"1\"]", json);
        Assert.Equivalent(profile, world.Storage.ConvertFromJson<SavedProfile>(json), strict: true);
        Assert.Null(world.Storage.ConvertFromJson<SavedProfile>(""));
        Assert.True(Log.Contains(LogLevel.Warning, "[DataStorage] ConvertFromJson strig is empty!!"));
        // Text cut off in the middle gives null like empty text does, so a caller need not catch a
        // parse exception.
        Assert.Null(world.Storage.ConvertFromJson<SavedProfile>("{\"name\":"));
    }

    [Fact]
    public void A_saved_picture_loads_as_a_sprite_of_its_own_size_with_a_bottom_left_pivot()
    {
        using var world = new StorageWorld(withCloud: false);
        // Eight by four pixels at three bytes each make the 96 bytes of an even grey picture.
        var jpeg = new RgbImage(8, 4, Enumerable.Repeat((byte)200, 8 * 4 * 3).ToArray()).EncodeJpeg(90);

        world.Storage.SavePicture(DataStorage.ProfilePicName, jpeg);
        // The requested 512 by 512 does not set the size; the sprite keeps the 8 by 4 of the file.
        var sprite = world.Storage.LoadPictureAsSprite(DataStorage.ProfilePicName, 512, 512);

        Assert.True(world.Storage.DoesFileExist(DataStorage.ProfilePicName, ".jpg"));
        // Pictures are stored as .jpg under their name, apart from the .dat saves.
        Assert.False(world.Storage.DoesFileExist(DataStorage.ProfilePicName, ".dat"));
        Assert.NotNull(sprite);
        Assert.Equal((8, 4), (sprite.Picture.Width, sprite.Picture.Height));
        Assert.Equal(new Garnish.Engine.Platform.RectF(0, 0, 8, 4), sprite.Source);
        // Y runs downwards here, so 1 is the bottom edge and (0, 1) the bottom left corner.
        Assert.Equal(new System.Numerics.Vector2(0, 1), sprite.Pivot);
        Assert.False(sprite.IsPlaceholder);
    }

    [Fact]
    public void A_missing_picture_is_an_information_line_and_no_sprite()
    {
        using var world = new StorageWorld(withCloud: false);

        Assert.Null(world.Storage.LoadPictureAsSprite("NoSuchPic", 10, 10));
        // A missing picture is logged as information, while a missing save is a warning.
        Assert.True(Log.Contains(LogLevel.Information, $"NoSuchPic does not exist in {world.Folder} or is the wrong format"));
    }
}

/// <summary>
/// Carries the one text field that DamagedFiles writes under a type name unknown to the save
/// registry.
/// </summary>
public sealed class Intruder
{
    public string StartInfo = "";
}
