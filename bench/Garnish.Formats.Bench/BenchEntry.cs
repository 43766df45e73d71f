/*
 * Supplies the nested objects that turn a BenchProfile into an object graph when serialized.
 */
namespace Garnish.Formats.Bench;

public class BenchEntry
{
    public string challengeID = "";
    public float rating;
    public bool finished = true;
    public DateTime entryDate = new(2024, 4, 30, 19, 0, 0, DateTimeKind.Local);
}
