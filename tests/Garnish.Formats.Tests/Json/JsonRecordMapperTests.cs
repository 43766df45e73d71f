/*
 * Checks how JsonRecordMapper turns records into JSON and back, using one sample type that mixes
 * fields, properties, inheritance, collections and nullable members. Exact text is compared for
 * writing, while reading is checked by round trip, by partial input and by the reported place of
 * an error.
 */
using Garnish.Formats.Json;

namespace Garnish.Formats.Tests.Json;

public class JsonRecordMapperTests
{
    /// <summary>
    /// Frame is 4 although it is declared third, so writing its index instead of its value would
    /// show.
    /// </summary>
    public enum Step
    {
        None = 0,
        Plate = 1,
        Frame = 4,
    }

    public class Entry
    {
        public string? entryId;
    }

    /// <summary>
    /// The inherited entryId is expected ahead of these members. The defaults of rating and step
    /// differ from the zero values of their types, so a reader that reset missing members would be
    /// noticed.
    /// </summary>
    public class ScheduleInfo : Entry
    {
        public string Title { get; set; } = "";
        public long startTime;
        public double rating = 3;
        public bool isWeekly;
        public Step step = Step.Plate;
        public List<int>? days;
        public string[]? tags;
        public Entry? best;
        public Dictionary<string, long>? votes;
    }

    /// <summary>
    /// The vote count 9,007,199,254,740,993 is 2^53 + 1, which a double cannot hold, so any detour
    /// through floating point would change it.
    /// </summary>
    private static ScheduleInfo Sample() => new()
    {
        entryId = "e1", Title = "Brunch \"special\"", startTime = 1_700_000_000_123_456_789, rating = 4.25, isWeekly = true, step = Step.Frame,
        days = [0, 2], tags = ["hot"], best = new Entry { entryId = "e0" }, votes = new() { ["like"] = 3, ["seen"] = 9_007_199_254_740_993 },
    };

    [Fact]
    public void Writes_members_in_declaration_order_with_enums_as_numbers_and_exact_longs()
    {
        string json = JsonRecordMapper.ToJson(Sample());

        Assert.Equal(
            "{\"entryId\":\"e1\",\"Title\":\"Brunch \\u0022special\\u0022\",\"startTime\":1700000000123456789,\"rating\":4.25,\"isWeekly\":true,"
            + "\"step\":4,\"days\":[0,2],\"tags\":[\"hot\"],\"best\":{\"entryId\":\"e0\"},\"votes\":{\"like\":3,\"seen\":9007199254740993}}",
            json);
    }

    [Fact]
    public void Reads_back_what_it_writes()
    {
        var sample = Sample();

        var read = JsonRecordMapper.FromJson<ScheduleInfo>(JsonRecordMapper.ToJson(sample, indented: true));

        // The records define no equality of their own, so comparing them directly would compare
        // references; their descriptions are compared instead.
        Assert.Equal(Nrbf.ValueDescription.Of(sample), Nrbf.ValueDescription.Of(read));
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_unknown_members_are_ignored()
    {
        // The unknown member holds an object with an array inside. It must be skipped as a whole
        // for isWeekly after it to be read.
        var read = JsonRecordMapper.FromJson<ScheduleInfo>("{\"entryId\":\"e7\",\"server\":{\"x\":[1,2]},\"isWeekly\":true}")!;

        Assert.Equal("e7", read.entryId);
        Assert.True(read.isWeekly);
        Assert.Equal(3, read.rating);
        Assert.Equal(Step.Plate, read.step);
        Assert.Null(read.days);
    }

    [Theory]
    [InlineData("", 1, 1)]
    [InlineData("{\"entryId\": \"e1\",\n  \"rating\": }", 2, 13)]
    [InlineData("{\n\"days\": [1, 2,\n\"three\"]}", 3, 8)]
    [InlineData("{\"isWeekly\": \"yes\"}", 1, 19)]
    [InlineData("{\"entryId\": \"e1\"", 1, 17)]
    public void Malformed_text_is_refused_with_line_and_position(string json, long line, long position)
    {
        var refused = Assert.Throws<JsonFormatException>(() => JsonRecordMapper.FromJson<ScheduleInfo>(json));

        Assert.Equal((line, position), (refused.Line, refused.Position));
        Assert.Contains($"line {line}, position {position}", refused.Message);
    }
}
