/*
 * Checks the serializer against the framework's own, used as the judge of the format, in both
 * directions and through files on disk. Three theories run over the names in SampleValues: the
 * reference reads our bytes, we read its bytes, and we read our own. Results are compared as
 * ValueDescription texts, since the records define no equality of their own. The remaining tests
 * cover what such a text cannot show or the samples do not reach: shared references, string reuse,
 * library and type names, changed members and file replacement.
 */
using Garnish.Formats.Files;
using Garnish.Formats.Nrbf;
using Garnish.Formats.Tests.Nrbf.Records;

namespace Garnish.Formats.Tests.Nrbf;

public class NrbfInterchangeTests
{
    private readonly NrbfSerializer _serializer = new(SaveRecords.CreateRegistry());

    [Theory]
    [MemberData(nameof(SampleValues.Names), MemberType = typeof(SampleValues))]
    public void Reference_reads_what_we_write(string name)
    {
        var value = SampleValues.ByName[name]();

        // The sample is typed as object here, so the file has to follow its runtime type for the
        // reference to rebuild the same value.
        var read = ReferenceSerializer.Deserialize(_serializer.Serialize(value));

        Assert.Equal(ValueDescription.Of(value), ValueDescription.Of(read));
    }

    [Theory]
    [MemberData(nameof(SampleValues.Names), MemberType = typeof(SampleValues))]
    public void We_read_what_the_reference_writes(string name)
    {
        var value = SampleValues.ByName[name]();

        var read = ReadAs(value.GetType(), ReferenceSerializer.Serialize(value));

        Assert.Equal(ValueDescription.Of(value), ValueDescription.Of(read));
    }

    [Theory]
    [MemberData(nameof(SampleValues.Names), MemberType = typeof(SampleValues))]
    public void We_read_what_we_write(string name)
    {
        var value = SampleValues.ByName[name]();

        // A mistake made alike in writing and reading would pass here; the two theories against
        // the reference are what catch it.
        var read = ReadAs(value.GetType(), _serializer.Serialize(value));

        Assert.Equal(ValueDescription.Of(value), ValueDescription.Of(read));
    }

    [Fact]
    public void Shared_references_stay_shared_both_ways()
    {
        var fromReference = _serializer.Deserialize<PlatedDish>(ReferenceSerializer.Serialize(SampleValues.Dish()));
        var fromUs = (PlatedDish)ReferenceSerializer.Deserialize(_serializer.Serialize(SampleValues.Dish()));

        // ValueDescription prints a shared record and two equal copies alike, so sharing needs
        // Assert.Same. In the sample dish, pantry[0] and pantry[3] are one record, with two nulls
        // between them.
        foreach (var dish in new[] { fromReference, fromUs })
        {
            Assert.Same(dish.attempt, dish.sameAttempt);
            Assert.Same(dish.attempt, dish.byChallenge!["pt_1"]);
            Assert.Same(dish.pantry![0], dish.pantry[3]);
        }
    }

    [Fact]
    public void Writing_the_same_string_twice_stores_it_once()
    {
        string id = "a-rather-long-challenge-identifier";
        var twice = new ChallengeSaveData { challengeID = id };
        var dish = new PlatedDish { title = id, attempt = twice };
        // The extra character makes this title differ from the challenge id, so it needs its own
        // full entry in the file.
        var other = new PlatedDish { title = id + "-", attempt = twice };

        int sharedLength = _serializer.Serialize(dish).Length;
        int separateLength = _serializer.Serialize(other).Length;

        // The id has 34 characters. Were it stored twice, the two files would differ by just the
        // one added character; the gap must exceed 34 bytes, which needs the second use to be a
        // short reference.
        Assert.True(sharedLength < separateLength - id.Length, $"{sharedLength} vs {separateLength}");
    }

    [Fact]
    public void Files_name_the_registered_library_and_type()
    {
        var bytes = _serializer.Serialize(new ChallengeSaveData());
        var text = System.Text.Encoding.UTF8.GetString(bytes);

        Assert.Contains(SaveRecords.Library, text);
        Assert.Contains("Garnish.Formats.Tests.Nrbf.Records.ChallengeSaveData", text);
        // What the reference writes for the same record: the assembly's full name and the class's full name.
        var reference = System.Text.Encoding.UTF8.GetString(ReferenceSerializer.Serialize(new ChallengeSaveData()));
        // Pins the test assembly's version and the record's namespace: changing either breaks this
        // test.
        Assert.Contains("Garnish.Formats.Tests, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", reference);
        Assert.Contains("Garnish.Formats.Tests.Nrbf.Records.ChallengeSaveData", reference);
    }

    [Fact]
    public void A_library_of_another_version_still_reads()
    {
        var older = new NrbfSerializer(SaveRecords.CreateRegistry("Garnish.Formats.Tests, Version=0.9.0.0, Culture=neutral, PublicKeyToken=null"));
        var clock = new ChallengeSaveData { challengeID = "pt_9", secsElapsed = 3f };

        var read = older.Deserialize<ChallengeSaveData>(ReferenceSerializer.Serialize(clock));

        Assert.Equal(ValueDescription.Of(clock), ValueDescription.Of(read));
    }

    [Fact]
    public void Members_are_matched_by_name_so_added_and_dropped_fields_load()
    {
        // This build's record has dropped "isFinished" and gained "bonus", which files do not have yet.
        var registry = new NrbfTypeRegistry();
        // "bonus" is mapped onto the secsElapsed field on purpose. The file holds secsElapsed = 9
        // but no "bonus", so the field must stay 0: the 9 belongs to a name this registry lacks.
        // isFinished is skipped the same way and stays false.
        registry.Record<ChallengeSaveData>(typeof(ChallengeSaveData).FullName!, SaveRecords.Library)
            .Member("challengeID", r => r.challengeID, (r, v) => r.challengeID = v)
            .Member("bonus", r => r.secsElapsed, (r, v) => r.secsElapsed = v);

        var read = new NrbfSerializer(registry).Deserialize<ChallengeSaveData>(
            ReferenceSerializer.Serialize(new ChallengeSaveData { challengeID = "pt_3", secsElapsed = 9f, isFinished = true }));

        Assert.Equal("pt_3", read.challengeID);
        Assert.Equal(0f, read.secsElapsed);
        Assert.False(read.isFinished);
    }

    [Fact]
    public void Files_round_trip_through_disk_and_only_the_previous_version_stays_beside_them()
    {
        string folder = Directory.CreateTempSubdirectory("garnish-nrbf").FullName;
        try
        {
            string path = Path.Combine(folder, "ProfileData.dat");
            var previous = ReferenceSerializer.Serialize(SampleValues.ByName["new profile"]());
            // An older file must be in place first, so that WriteFile replaces one instead of
            // creating it.
            File.WriteAllBytes(path, previous);
            var played = (SavedProfile)SampleValues.ByName["played profile"]();

            _serializer.WriteFile(path, played);

            // Linux exchanges the new file with its spare, which keeps the previous version; elsewhere no spare stays.
            var spare = AtomicFile.SparePath(path);
            // The order of the expected array relies on the spare's path sorting after the main
            // path in ordinal order.
            Assert.Equal(OperatingSystem.IsLinux() ? new[] { path, spare } : new[] { path }, Directory.GetFiles(folder).Order(StringComparer.Ordinal));
            if (File.Exists(spare))
                Assert.Equal(previous, File.ReadAllBytes(spare));
            Assert.Equal(ValueDescription.Of(played), ValueDescription.Of(_serializer.ReadFile<SavedProfile>(path)));
            // The reference reads the file too, so the bytes on disk are checked apart from our
            // own reader.
            Assert.Equal(ValueDescription.Of(played), ValueDescription.Of(ReferenceSerializer.Deserialize(File.ReadAllBytes(path))));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The sample's runtime type picks which Deserialize<T> to call, as each save name's caller would.
    private object? ReadAs(Type type, byte[] bytes) =>
        typeof(NrbfInterchangeTests).GetMethod(nameof(Read), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .MakeGenericMethod(type).Invoke(this, [bytes]);

    /// <summary>
    /// Found by name through reflection, so it must remain the only private instance method called
    /// Read: GetMethod throws when several match.
    /// </summary>
    private T Read<T>(byte[] bytes) => _serializer.Deserialize<T>(bytes);
}
