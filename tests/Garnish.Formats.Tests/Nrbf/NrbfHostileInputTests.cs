/*
 * Checks that damaged NRBF data, and object graphs the registry does not cover, end in an
 * NrbfFormatException and in no other exception. Input comes from two sources: bytes built by hand
 * with Header, Clock and ClockRecord, and files that ReferenceSerializer writes from live objects.
 * Crafted cases go through ReadEither, which picks the target type from the bytes;
 * reference-written ones go through Read, which calls ReadAs by reflection. Where a case names a
 * reason, the message must contain it, so a refusal on other grounds fails.
 */
using System.Text;
using Garnish.Formats.Nrbf;
using Garnish.Formats.Tests.Nrbf.Records;

namespace Garnish.Formats.Tests.Nrbf;

public class NrbfHostileInputTests
{
    private static readonly string ClockType = typeof(ChallengeSaveData).FullName!;
    private static readonly NrbfMemberType Int32 = NrbfMemberType.Of(NrbfPrimitiveType.Int32);

    /// <summary>
    /// xUnit builds a new instance for each test case, but within one test the same serializer goes
    /// on reading after failed reads.
    /// </summary>
    private readonly NrbfSerializer _serializer = new(SaveRecords.CreateRegistry());

    /// <summary>
    /// Multi-byte numbers are little-endian: 0x40, 0x42, 0x0F, 0x00 is 1,000,000 and 0xFF, 0xFF,
    /// 0xFF, 0x7F is 2,147,483,647. A string length is stored in groups of seven bits, low group
    /// first, so four times 0xFF and then 0x07 also gives 2,147,483,647, with one byte of text
    /// behind it. A few bytes thus claim a huge size, and the reader must refuse it for the stated
    /// reason.
    /// </summary>
    public static readonly Dictionary<string, (Func<byte[]> Bytes, string Reason)> Crafted = new()
    {
        ["empty file"] = (() => [], "ends early"),
        ["no header"] = (() => [5, 1, 0, 0, 0], "serialization header"),
        ["unknown record type"] = (() => [.. Header(1), 99], "unexpected record type 99"),
        ["string longer than the file"] = (() => [.. Header(1), 6, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, 65], "runs past the end"),
        ["primitive array of two billion"] = (() => [.. Header(1), 15, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F, 8], "larger than this data can hold"),
        ["object array of a million nulls"] = (() => [.. Header(1), 16, 1, 0, 0, 0, 0x40, 0x42, 0x0F, 0x00, 14, 0x40, 0x42, 0x0F, 0x00, 11],
            "larger than this data can hold"),
        ["null run longer than its array"] = (() => [.. Header(1), 16, 1, 0, 0, 0, 2, 0, 0, 0, 14, 0xFF, 0xFF, 0xFF, 0x7F, 11], "does not fit the array"),
        ["member count of two billion"] = (() => [.. Header(1), 4, 1, 0, 0, 0, 1, 65, 0xFF, 0xFF, 0xFF, 0x7F], "member count"),
        ["undeclared library"] = (() => CraftedFile.Of(w => w.WriteClassHeader(1, Clock(("challengeID", NrbfMemberType.String)), _ => 7)), "library id 7 was never declared"),
        ["reference to nothing"] = (() => CraftedFile.Of(w =>
        {
            ClockRecord(w, ("challengeID", NrbfMemberType.String));
            w.WriteReference(99);
        }), "refers to object 99, which is not in the data"),
        ["object id used twice"] = (() => CraftedFile.Of(w =>
        {
            // ClockRecord has already given id 1 to the class record itself.
            ClockRecord(w, ("challengeID", NrbfMemberType.String));
            w.WriteStringRecord(1, "again");
        }), "object id 1 is used twice"),
        ["class information that was never sent"] = (() => CraftedFile.Of(w =>
        {
            // SaveRecords registers no "attempt" member for this type, so the nested record must
            // be checked even though its value has nowhere to go.
            ClockRecord(w, ("attempt", NrbfMemberType.Object));
            w.WriteClassWithId(2, 42);
        }), "unknown class information 42"),
        ["root that is not in the file"] = (() => CraftedFile.Of(w => w.WriteStringRecord(3, "x")), "root object 1"),
        ["data after the end"] = (() => [.. CraftedFile.Of(w => w.WriteStringRecord(1, "x")), 0], "continues after the message end"),
        ["int32 where a float is declared"] = (() => CraftedFile.Of(w =>
        {
            // The file is consistent in itself; only the registered float member disagrees, and
            // the int 3 must be refused, not converted.
            ClockRecord(w, ("minsElapsed", Int32));
            w.WritePrimitive(NrbfPrimitiveType.Int32, 3);
        }), "found a Int32 where System.Single was expected"),
        ["null where a float must be"] = (() => CraftedFile.Of(w =>
        {
            // Declaring the member as Object lets a null record stand here, so the clash shows
            // only when the float field has to take it.
            ClockRecord(w, ("minsElapsed", NrbfMemberType.Object));
            w.WriteNull();
        }), "is null but must hold"),
        ["list counting more items than it has"] = (() => CraftedFile.Of(w =>
        {
            string list = "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
            w.WriteClassHeader(1, new NrbfClassLayout(list, null, ["_items", "_size", "_version"], [NrbfMemberType.StringArray, Int32, Int32]), _ => 0);
            // Values follow the order of the member names: _items points ahead to array 2, _size
            // claims 5 and _version is 0. Array 2 then holds a single string, so five items cannot
            // be taken from it.
            w.WriteReference(2);
            w.WritePrimitive(NrbfPrimitiveType.Int32, 5);
            w.WritePrimitive(NrbfPrimitiveType.Int32, 0);
            w.WriteArrayHeader(2, 1, NrbfMemberType.String, _ => 0);
            w.WriteStringRecord(3, "weekly.en");
        }), "fewer than the 5"),
    };

    public static IEnumerable<object[]> CraftedNames => Crafted.Keys.Select(name => new object[] { name });

    [Theory]
    [MemberData(nameof(CraftedNames))]
    public void Crafted_damage_is_refused_with_its_reason(string name)
    {
        var (bytes, reason) = Crafted[name];
        // Built outside Assert.Throws, so an exception raised while crafting is not taken for a
        // refusal.
        var data = bytes();

        var refused = Assert.Throws<NrbfFormatException>(() => ReadEither(data));

        Assert.Contains(reason, refused.Message);
    }

    /// <summary>
    /// Rows hold a case name, a value, the type to read it as and a message fragment.
    /// BinaryFormatter can write these graphs, so the bytes are well formed and the refusal has to
    /// come from what they describe.
    /// </summary>
    public static IEnumerable<object[]> ReferenceWrittenHostileFiles()
    {
        var selfReferring = new PlatedDish { title = "loop" };
        selfReferring.next = selfReferring;
        var chain = new PlatedDish();
        // Wraps the first record 100 times, which links 101 records through next.
        for (int i = 0; i < 100; i++)
            chain = new PlatedDish { next = chain };
        var properties = new Dictionary<string, Dictionary<string, object>> { ["pspA"] = new() { ["tressikId"] = new Intruder() } };

        yield return ["a record that contains itself", selfReferring, typeof(PlatedDish), "cycles are not supported"];
        yield return ["a chain of a hundred records", chain, typeof(PlatedDish), "nested too deeply"];
        yield return ["an unregistered type inside an object member", properties, properties.GetType(), "is not a known save type"];
        yield return ["an unregistered type read as a profile", new Intruder(), typeof(SavedProfile), "Intruder' where"];
        yield return ["a dictionary with its own comparer", new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase) { ["a"] = 1 },
            typeof(Dictionary<string, int>), "comparer other than the default"];
        yield return ["a list read as a dictionary", new List<string> { "x" }, typeof(Dictionary<string, int>), "List`1"];
    }

    [Theory]
    [MemberData(nameof(ReferenceWrittenHostileFiles))]
    public void Reference_written_graphs_outside_the_registry_are_refused(string name, object value, Type readAs, string reason)
    {
        var bytes = ReferenceSerializer.Serialize(value);

        var refused = Assert.Throws<NrbfFormatException>(() => Read(readAs, bytes));

        Assert.Contains(reason, refused.Message);
        // The name only labels the case in test output; this gives the parameter a use.
        Assert.NotEmpty(name);
    }

    [Fact]
    public void Every_truncation_of_a_file_is_refused()
    {
        var bytes = ReferenceSerializer.Serialize(SampleValues.Dish());

        // Stops one byte short of the full length, since the whole file is valid.
        for (int length = 0; length < bytes.Length; length++)
        {
            int cut = length;
            // The span is made inside the lambda because a lambda cannot capture one.
            Assert.Throws<NrbfFormatException>(() => _serializer.Deserialize<PlatedDish>(bytes.AsSpan(0, cut)));
        }
    }

    [Fact]
    public void Any_damaged_byte_gives_a_value_or_a_format_error_and_nothing_else()
    {
        var original = ReferenceSerializer.Serialize(SampleValues.Dish());
        // Failures are collected, so one run lists all the bad positions instead of the first.
        var unexpected = new List<string>();

        for (int position = 0; position < original.Length; position++)
        {
            foreach (byte replacement in new byte[] { 0x00, 0x01, 0x7F, 0x80, 0xFF })
            {
                // A fresh copy keeps the damage to one byte at a time. Where the byte already
                // equals the replacement, the file is unchanged and simply reads.
                var damaged = (byte[])original.Clone();
                damaged[position] = replacement;
                try
                {
                    _serializer.Deserialize<PlatedDish>(damaged);
                }
                catch (NrbfFormatException)
                {
                }
                catch (Exception other)
                {
                    unexpected.Add($"byte {position} = {replacement:X2}: {other.GetType().Name} {other.Message}");
                }
            }
        }

        Assert.Empty(unexpected);
    }

    [Fact]
    public void Writing_a_cycle_is_refused()
    {
        var dish = new PlatedDish();
        dish.next = new PlatedDish { next = dish };

        var refused = Assert.Throws<NrbfFormatException>(() => _serializer.Serialize(dish));

        Assert.Contains("cycles cannot be saved", refused.Message);
    }

    [Fact]
    public void Writing_an_unregistered_type_is_refused()
    {
        // The value is declared as object, so only its runtime type can give the Intruder away.
        var properties = new Dictionary<string, object> { ["who"] = new Intruder() };

        var refused = Assert.Throws<NrbfFormatException>(() => _serializer.Serialize(properties));

        Assert.Contains("Intruder is not registered", refused.Message);
    }

    /// <summary>
    /// GetString puts a replacement character where bytes are not valid UTF-8 and does not throw,
    /// so even an empty or broken file reaches a branch; the ASCII type names stay searchable.
    /// </summary>
    private void ReadEither(byte[] data)
    {
        // Crafted files hold a clock record, a list or a bare string; each is read as what it claims to be.
        string text = Encoding.UTF8.GetString(data);
        if (text.Contains("List`1"))
            _serializer.Deserialize<List<string>>(data);
        else if (text.Contains(ClockType))
            _serializer.Deserialize<ChallengeSaveData>(data);
        else
            _serializer.Deserialize<string>(data);
    }

    private object? Read(Type type, byte[] bytes)
    {
        try
        {
            return typeof(NrbfHostileInputTests).GetMethod(nameof(ReadAs), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                .MakeGenericMethod(type).Invoke(this, [bytes]);
        }
        catch (System.Reflection.TargetInvocationException failure) when (failure.InnerException is not null)
        {
            // Invoke wraps what the called method throws; unwrapping it lets Assert.Throws see the
            // NrbfFormatException, as it accepts that exact type only.
            throw failure.InnerException;
        }
    }

    private T ReadAs<T>(byte[] bytes) => _serializer.Deserialize<T>(bytes);

    /// <summary>
    /// Seventeen bytes: the record type 0, the root id, then three more four-byte numbers, -1, 1
    /// and 0.
    /// </summary>
    private static byte[] Header(int rootId) => [0, .. BitConverter.GetBytes(rootId), 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0];

    private static NrbfClassLayout Clock(params (string Name, NrbfMemberType Type)[] members) =>
        new(ClockType, SaveRecords.Library, members.Select(m => m.Name).ToArray(), members.Select(m => m.Type).ToArray());

    /// <summary>
    /// Declares library 2 before the class that refers to it, and gives the class id 1. The caller
    /// must then write one value per member, in the order passed.
    /// </summary>
    private static void ClockRecord(NrbfRecordWriter writer, params (string Name, NrbfMemberType Type)[] members)
    {
        writer.WriteLibrary(2, SaveRecords.Library);
        writer.WriteClassHeader(1, Clock(members), _ => 2);
    }
}
