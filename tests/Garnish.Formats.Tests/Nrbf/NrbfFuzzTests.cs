/*
 * Feeds crafted and randomly damaged streams to NrbfSerializer.ReadFile and judges each load by
 * its time, its allocations and the type of its failure. Both tests go through Guarded, which runs
 * Load on a separate thread and returns an Outcome; Load puts the bytes in a temporary file and
 * reads that. The crafted streams come from the Streams table, whose builders write records by
 * hand, and the damaged ones from Mutate applied to serialized sample values. Streams are built
 * before Guarded starts, so building them counts towards neither limit.
 */
using Garnish.Formats.Nrbf;
using Garnish.Formats.Tests.Nrbf.Records;

namespace Garnish.Formats.Tests.Nrbf;

/// <summary>
/// Hostile and damaged files against the reader: each load ends with a value or a format error, within the
/// allocation bound of one load, and never hangs (a load that does not end within a second fails the test).
/// </summary>
public class NrbfFuzzTests
{
    // The bound docs/formats.md gives for one load, the file's own bytes included.
    private const long AllocationBound = 64L * 1024 * 1024;
    /// <summary>
    /// The time covers writing and deleting the temporary file as well, since Load does both.
    /// </summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(1);

    private const string ListOfStrings = "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
    private static readonly string ListOfLists = $"System.Collections.Generic.List`1[[{ListOfStrings}, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
    private static readonly NrbfMemberType Int32 = NrbfMemberType.Of(NrbfPrimitiveType.Int32);

    private readonly NrbfSerializer _serializer = new(SaveRecords.CreateRegistry());

    /// <summary>
    /// Bytes is a function, so a large stream is built only when its case runs. ReadAs is the root
    /// type asked for, and Loads says whether the stream must load or must be refused.
    /// </summary>
    public static readonly Dictionary<string, (Func<byte[]> Bytes, Type ReadAs, bool Loads)> Streams = new()
    {
        // An object member holding a class record that names System.Object itself.
        ["System.Object read as an object"] = (() => CraftedFile.Of(w => w.WriteClassHeader(1, new NrbfClassLayout("System.Object", null, [], []), _ => 0)),
            typeof(object), false),
        // The segmentation properties the game loads at start, an inner value being such a record.
        ["System.Object inside the segmentation properties"] = (() => Replace(
            new NrbfSerializer(new NrbfTypeRegistry()).Serialize(new Dictionary<string, Dictionary<string, object>> { ["pspA"] = new() { ["x"] = 1 } }),
            TypedInt(1), SystemObjectRecord(900)), typeof(Dictionary<string, Dictionary<string, object>>), false),
        ["five thousand lists over one array of twenty thousand"] = (() => SharedItems(lists: 5_000, references: 20_000), typeof(List<List<string>>), false),
        ["a profile with a 15 MB byte array it does not know"] = (() => ProfileWithArray(NrbfPrimitiveType.Byte, 15 * 1024 * 1024), typeof(SavedProfile), true),
        ["a profile with a 15 MB bool array it does not know"] = (() => ProfileWithArray(NrbfPrimitiveType.Boolean, 15 * 1024 * 1024), typeof(SavedProfile), true),
        ["a profile with a 3 MB float array as its stars"] = (() => ProfileWithStars(3 * 1024 * 1024 / 4), typeof(SavedProfile), false),
        ["two million short strings"] = (() => ManyStrings(2_000_000), typeof(List<string>), false),
        ["a class of a million int members"] = (() => WideClass(1_000_000), typeof(SavedProfile), false),
    };

    /// <summary>
    /// Only the names are handed to xUnit; the test looks up the rest, which keeps the case names
    /// readable and the byte arrays out of the test data.
    /// </summary>
    public static IEnumerable<object[]> StreamNames => Streams.Keys.Select(name => new object[] { name });

    [Theory]
    [MemberData(nameof(StreamNames))]
    public void A_crafted_stream_loads_or_is_refused_within_the_bounds(string name)
    {
        var (bytes, readAs, loads) = Streams[name];
        var data = bytes();

        var outcome = Guarded(() => Load(readAs, data));

        Assert.True(outcome.Allocated < AllocationBound, $"{name}: {outcome.Allocated / (1024 * 1024)} MB allocated");
        // IsType accepts the exact type only, so an exception of another kind, such as an invalid
        // cast, fails the test even though the stream was refused.
        if (loads)
            Assert.Null(outcome.Failure);
        else
            Assert.IsType<NrbfFormatException>(outcome.Failure);
    }

    [Fact]
    public void Mutated_saves_load_or_are_refused_within_the_bounds()
    {
        // The fixed seed repeats the same edits on each run. One generator serves the samples in
        // turn, so adding or changing a sample also changes the edits of those after it.
        var random = new Random(20240914);
        // Problems are collected so that one run reports them together. A hang is the exception:
        // the assertion in Guarded ends the test at once.
        var unexpected = new List<string>();
        int loads = 0;
        foreach (var (name, make) in SampleValues.ByName)
        {
            var value = make();
            var original = ReferenceSerializer.Serialize(value);
            for (int round = 0; round < 400; round++)
            {
                var mutated = Mutate(original, random);
                var outcome = Guarded(() => Load(value.GetType(), mutated));
                // A damaged save may still load, and its value is not checked.
                if (outcome.Failure is null)
                    loads++;
                else if (outcome.Failure is not NrbfFormatException)
                    unexpected.Add($"{name} round {round}: {outcome.Failure.GetType().Name} {outcome.Failure.Message}");
                if (outcome.Allocated >= AllocationBound)
                    unexpected.Add($"{name} round {round}: {outcome.Allocated} bytes allocated");
            }
        }

        Assert.Empty(unexpected);
        // Without this, a reader that refused everything would pass.
        Assert.InRange(loads, 1, int.MaxValue);
    }

    /// <summary>
    /// Failure is null when the load succeeded. Allocated is the total handed out during the load,
    /// including memory already collected, so it is not the peak in use.
    /// </summary>
    private sealed record Outcome(Exception? Failure, long Allocated);

    // Runs one load on a thread of its own, which measures what it allocates; a load still running after the
    // guard counts as a hang.
    private static Outcome Guarded(Action load)
    {
        Outcome? outcome = null;
        // The allocation counter belongs to the current thread, so tests running in parallel do
        // not disturb it. The stack is held to 1 MB, which bounds how deep a load may recurse, and
        // a background thread cannot keep the process alive if it hangs.
        var worker = new Thread(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Exception? failure = null;
            try
            {
                load();
            }
            catch (Exception thrown)
            {
                // An exception that escaped the thread would end the whole test process, so it is
                // carried out in the outcome instead.
                failure = thrown;
            }
            outcome = new Outcome(failure, GC.GetAllocatedBytesForCurrentThread() - before);
        }, maxStackSize: 1024 * 1024) { IsBackground = true };
        worker.Start();
        // Join returns true only once the thread has ended, so outcome has been set by the time it
        // is returned.
        Assert.True(worker.Join(HangGuard), "the load did not end within the guard");
        return outcome!;
    }

    private void Load(Type type, byte[] bytes)
    {
        // Loads can run side by side, so each needs a file name of its own.
        var path = Path.Combine(Path.GetTempPath(), "garnish-fuzz-" + Environment.CurrentManagedThreadId + "-" + Guid.NewGuid().ToString("N") + ".dat");
        File.WriteAllBytes(path, bytes);
        try
        {
            // The type is known only at run time, so the generic method is reached by reflection.
            // Looking it up by name alone works only while ReadFile has a single public overload.
            typeof(NrbfSerializer).GetMethod(nameof(NrbfSerializer.ReadFile))!.MakeGenericMethod(type).Invoke(_serializer, [path]);
        }
        catch (System.Reflection.TargetInvocationException failure) when (failure.InnerException is not null)
        {
            // Invoke wraps what the reader throws. The inner exception is thrown on so that
            // callers can check for NrbfFormatException itself.
            throw failure.InnerException;
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Applies one to four random edits to a copy, so the caller's array can be reused for the next
    /// round.
    /// </summary>
    private static byte[] Mutate(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        int edits = 1 + random.Next(4);
        // Removals can empty the list, and the loop then stops because there is no byte left to
        // index.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 1:
                    // Flipping one bit always changes the byte, whereas the random value above may
                    // happen to equal the old one.
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 2:
                    // The length is cut at the end of the data: at byte 98 of 100, a draw of 5
                    // removes only 2.
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(8)));
                    break;
                case 3:
                    bytes.InsertRange(at, Enumerable.Range(0, 1 + random.Next(8)).Select(_ => (byte)random.Next(256)));
                    break;
                case 4:
                    // A length or id pushed to an extreme.
                    var extreme = new[] { 0x00, 0x7F, 0x80, 0xFF }[random.Next(4)];
                    // Up to four bytes are filled, the width of an Int32. Four bytes of 0xFF read
                    // as -1, and four of 0x7F as 2,139,062,143.
                    for (int i = at; i < Math.Min(bytes.Count, at + 4); i++)
                        bytes[i] = (byte)extreme;
                    break;
                default:
                    // A stretch of the file repeated: records and references that appear twice.
                    int length = Math.Min(bytes.Count - at, 1 + random.Next(64));
                    // GetRange copies the stretch first, so it may be inserted inside itself.
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
            }
        }
        return [.. bytes];
    }

    /// <summary>
    /// Object 1 is the outer list, 2 its array of inner lists, 3 the one array they all share, and
    /// 4 the only string. Copying the shared array for each list would make 5,000 * 20,000 = 100
    /// million references out of a stream that writes them once.
    /// </summary>
    private static byte[] SharedItems(int lists, int references) => CraftedFile.Of(writer =>
    {
        var outer = new NrbfClassLayout(ListOfLists, null, ["_items", "_size", "_version"], [NrbfMemberType.ClassNamed(ListOfStrings + "[]", null), Int32, Int32]);
        writer.WriteClassHeader(1, outer, _ => 0);
        // The values after a class header follow the order of its member names: _items, _size,
        // _version. Object 2 is written later, so this is a forward reference.
        writer.WriteReference(2);
        writer.WritePrimitive(NrbfPrimitiveType.Int32, lists);
        writer.WritePrimitive(NrbfPrimitiveType.Int32, 0);
        writer.WriteArrayHeader(2, lists, NrbfMemberType.ClassNamed(ListOfStrings, null), _ => 0);
        var inner = new NrbfClassLayout(ListOfStrings, null, ["_items", "_size", "_version"], [NrbfMemberType.StringArray, Int32, Int32]);
        for (int i = 0; i < lists; i++)
        {
            // The first inner list carries the full layout as object 10, and the others, 11
            // onwards, point back to it. Starting at 10 keeps clear of ids 1 to 4.
            if (i == 0)
                writer.WriteClassHeader(10, inner, _ => 0);
            else
                writer.WriteClassWithId(10 + i, 10);
            // Array 3 comes only after the last list, so none of the lists can be completed when
            // it is read.
            writer.WriteReference(3);
            writer.WritePrimitive(NrbfPrimitiveType.Int32, references);
            writer.WritePrimitive(NrbfPrimitiveType.Int32, 0);
        }
        writer.WriteArrayHeader(3, references, NrbfMemberType.String, _ => 0);
        writer.WriteStringRecord(4, "pspA");
        // The string record above already fills the first slot, so the references start at 1.
        for (int i = 1; i < references; i++)
            writer.WriteReference(4);
    });

    // A profile with one member the record does not have: a primitive array of the given size.
    private static byte[] ProfileWithArray(NrbfPrimitiveType primitive, int length)
    {
        // Header and end are written separately and the array's content is placed between them as
        // raw bytes. This takes length as a byte count, so it holds only for primitives of one
        // byte, such as Byte and Boolean.
        var head = new NrbfRecordWriter();
        head.WriteHeader(1);
        head.WriteLibrary(2, SaveRecords.Library);
        head.WriteClassHeader(1, Profile(("name", NrbfMemberType.String), ("photo", NrbfMemberType.ArrayOf(primitive))), _ => 2);
        head.WriteStringRecord(3, "Chef");
        head.WriteReference(4);
        head.WriteArrayHeader(4, length, NrbfMemberType.Of(primitive), _ => 0);
        var tail = new NrbfRecordWriter();
        tail.WriteMessageEnd();
        var bytes = new byte[head.Written.Length + length + tail.Written.Length];
        head.Written.CopyTo(bytes);
        // Random content gives the bool array bytes other than 0 and 1, and that stream is still
        // expected to load.
        new Random(7).NextBytes(bytes.AsSpan(head.Written.Length, length));
        tail.Written.CopyTo(bytes.AsSpan(head.Written.Length + length));
        return bytes;
    }

    private const string ListOfFloats = "System.Collections.Generic.List`1[[System.Single, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    /// <summary>
    /// The count passed in is 3 * 1024 * 1024 / 4 = 786,432 floats of four bytes each. Unlike the
    /// unknown photo member, stars is a list the stream is expected to be refused for.
    /// </summary>
    private static byte[] ProfileWithStars(int count) => CraftedFile.Of(writer =>
    {
        writer.WriteLibrary(2, SaveRecords.Library);
        writer.WriteClassHeader(1, Profile(("stars", NrbfMemberType.ClassNamed(ListOfFloats, null))), _ => 2);
        writer.WriteReference(3);
        writer.WriteClassHeader(3, new NrbfClassLayout(ListOfFloats, null, ["_items", "_size", "_version"], [NrbfMemberType.ArrayOf(NrbfPrimitiveType.Single), Int32, Int32]), _ => 0);
        writer.WriteReference(4);
        writer.WritePrimitive(NrbfPrimitiveType.Int32, count);
        writer.WritePrimitive(NrbfPrimitiveType.Int32, 0);
        writer.WriteArrayHeader(4, count, NrbfMemberType.Of(NrbfPrimitiveType.Single), _ => 0);
        for (int i = 0; i < count; i++)
            writer.WritePrimitive(NrbfPrimitiveType.Single, 4f);
    });

    /// <summary>
    /// Each string is a record with its own id, from 10 upwards, so the reader meets two million
    /// separate strings and not one that is shared.
    /// </summary>
    private static byte[] ManyStrings(int count) => CraftedFile.Of(writer =>
    {
        writer.WriteClassHeader(1, new NrbfClassLayout(ListOfStrings, null, ["_items", "_size", "_version"], [NrbfMemberType.StringArray, Int32, Int32]), _ => 0);
        writer.WriteReference(2);
        writer.WritePrimitive(NrbfPrimitiveType.Int32, count);
        writer.WritePrimitive(NrbfPrimitiveType.Int32, 0);
        writer.WriteArrayHeader(2, count, NrbfMemberType.String, _ => 0);
        for (int i = 0; i < count; i++)
            writer.WriteStringRecord(10 + i, "a");
    });

    /// <summary>
    /// The weight here lies in the class description: a million names, m0 onwards, each with its
    /// own type entry. The class carries the name of SavedProfile, so it passes for the requested
    /// type.
    /// </summary>
    private static byte[] WideClass(int members) => CraftedFile.Of(writer =>
    {
        var names = Enumerable.Range(0, members).Select(i => "m" + i).ToArray();
        writer.WriteLibrary(2, SaveRecords.Library);
        writer.WriteClassHeader(1, new NrbfClassLayout(typeof(SavedProfile).FullName!, SaveRecords.Library, names, [.. names.Select(_ => Int32)]), _ => 2);
        for (int i = 0; i < members; i++)
            writer.WritePrimitive(NrbfPrimitiveType.Int32, i);
    });

    /// <summary>
    /// Names and types become parallel arrays in the given order, and callers must write the member
    /// values in that same order.
    /// </summary>
    private static NrbfClassLayout Profile(params (string Name, NrbfMemberType Type)[] members) =>
        new(typeof(SavedProfile).FullName!, SaveRecords.Library, members.Select(m => m.Name).ToArray(), members.Select(m => m.Type).ToArray());

    /// <summary>
    /// Bare record bytes with no file header or end, meant to be spliced into another stream. The
    /// class has no members, so its header is the entire record.
    /// </summary>
    private static byte[] SystemObjectRecord(int id)
    {
        var writer = new NrbfRecordWriter();
        writer.WriteClassHeader(id, new NrbfClassLayout("System.Object", null, [], []), _ => 0);
        return writer.Written.ToArray();
    }

    /// <summary>
    /// Gives the bytes of a boxed int as a record, which serves as the pattern to look for in the
    /// serialized dictionary.
    /// </summary>
    private static byte[] TypedInt(int value)
    {
        var writer = new NrbfRecordWriter();
        writer.WriteTypedPrimitive(NrbfPrimitiveType.Int32, value);
        return writer.Written.ToArray();
    }

    /// <summary>The bytes with the first occurrence of <paramref name="find"/> replaced.</summary>
    private static byte[] Replace(byte[] bytes, byte[] find, byte[] with)
    {
        int at = bytes.AsSpan().IndexOf(find);
        // If the serializer wrote the value differently, the case fails here with a clear message,
        // before -1 is used as a slice length.
        Assert.True(at >= 0, "the pattern to replace is not in the bytes");
        return [.. bytes.AsSpan(0, at), .. with, .. bytes.AsSpan(at + find.Length)];
    }
}
