/*
 * Describes two record types to an NRBF registry, builds one profile and times four serializer
 * operations on it. The registry must be filled before the serializer is used, and the profile
 * must be complete before it is turned into the bytes and the file that the reading operations
 * take as input. Measure is a local function that shares the iteration count with the top-level
 * code and handles warm-up, timing and printing for each operation in turn. The files live in a
 * temporary folder that is deleted after the last measurement.
 */
using System.Diagnostics;
using Garnish.Formats.Bench;
using Garnish.Formats.Nrbf;

// Measures one profile-sized save: to bytes, from bytes, and to and from a file (temporary file + rename)
// on a warm disk cache. Prints median and 95th percentile per operation.
const string library = "Garnish.Client, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
var registry = new NrbfTypeRegistry();
// Each member pairs a stored name with a getter and a setter, listed by hand, so a field added to
// the class has to be added here to be part of the mapping.
registry.Record<BenchEntry>("BenchEntry", library)
    .Member("challengeID", r => r.challengeID, (r, v) => r.challengeID = v)
    .Member("rating", r => r.rating, (r, v) => r.rating = v)
    .Member("finished", r => r.finished, (r, v) => r.finished = v)
    .Member("entryDate", r => r.entryDate, (r, v) => r.entryDate = v);
// The heading printed below states 31 members as plain text, which matches this list; change both
// together.
registry.Record<BenchProfile>("BenchProfile", library)
    .Member("name", r => r.name, (r, v) => r.name = v)
    .Member("title", r => r.title, (r, v) => r.title = v)
    .Member("defaultProfilePic", r => r.defaultProfilePic, (r, v) => r.defaultProfilePic = v)
    .Member("profilePicWidth", r => r.profilePicWidth, (r, v) => r.profilePicWidth = v)
    .Member("profilePicHeight", r => r.profilePicHeight, (r, v) => r.profilePicHeight = v)
    .Member("claimedRewardIDs", r => r.claimedRewardIDs, (r, v) => r.claimedRewardIDs = v)
    .Member("stars", r => r.stars, (r, v) => r.stars = v)
    .Member("readMails", r => r.readMails, (r, v) => r.readMails = v)
    .Member("completedChallenges", r => r.completedChallenges, (r, v) => r.completedChallenges = v)
    .Member("completedWeekly", r => r.completedWeekly, (r, v) => r.completedWeekly = v)
    .Member("mealsMade", r => r.mealsMade, (r, v) => r.mealsMade = v)
    .Member("prizesEarned", r => r.prizesEarned, (r, v) => r.prizesEarned = v)
    .Member("weeklyID", r => r.weeklyID, (r, v) => r.weeklyID = v)
    .Member("lastPlayed", r => r.lastPlayed, (r, v) => r.lastPlayed = v)
    .Member("created", r => r.created, (r, v) => r.created = v)
    .Member("tutorialDone", r => r.tutorialDone, (r, v) => r.tutorialDone = v)
    .Member("notificationsOn", r => r.notificationsOn, (r, v) => r.notificationsOn = v)
    .Member("musicVolume", r => r.musicVolume, (r, v) => r.musicVolume = v)
    .Member("sfxVolume", r => r.sfxVolume, (r, v) => r.sfxVolume = v)
    .Member("lifetimeRating", r => r.lifetimeRating, (r, v) => r.lifetimeRating = v)
    .Member("totalPlaySeconds", r => r.totalPlaySeconds, (r, v) => r.totalPlaySeconds = v)
    .Member("gold", r => r.gold, (r, v) => r.gold = v)
    .Member("diamonds", r => r.diamonds, (r, v) => r.diamonds = v)
    .Member("tickets", r => r.tickets, (r, v) => r.tickets = v)
    .Member("experience", r => r.experience, (r, v) => r.experience = v)
    .Member("level", r => r.level, (r, v) => r.level = v)
    .Member("avatarId", r => r.avatarId, (r, v) => r.avatarId = v)
    .Member("language", r => r.language, (r, v) => r.language = v)
    .Member("pantry", r => r.pantry, (r, v) => r.pantry = v)
    .Member("recentEntries", r => r.recentEntries, (r, v) => r.recentEntries = v)
    .Member("lastEntry", r => r.lastEntry, (r, v) => r.lastEntry = v);

var serializer = new NrbfSerializer(registry);
var profile = new BenchProfile();
// The same object is now reachable both through the list and through this field, so the graph
// contains a shared reference. This has to precede the first Serialize call to be part of the
// bytes.
profile.lastEntry = profile.recentEntries[^1];
// Serves twice: its length goes into the heading, and it is the fixed input of the deserialize
// measurement.
byte[] bytes = serializer.Serialize(profile);
string folder = Directory.CreateTempSubdirectory("garnish-bench").FullName;
string path = Path.Combine(folder, "ProfileData.dat");
// Puts the file in place before timing, so each measured write replaces an existing file rather
// than creating the first one.
serializer.WriteFile(path, profile);

// A missing or non-numeric first argument gives 5000 iterations.
int iterations = args.Length > 0 && int.TryParse(args[0], out int given) ? given : 5000;
Console.WriteLine($"profile record: 31 members, {bytes.Length} bytes; {iterations} runs each after warm-up");
Measure("serialize to bytes", () => serializer.Serialize(profile));
Measure("deserialize from bytes", () => serializer.Deserialize<BenchProfile>(bytes));
Measure("write file (spare + exchange)", () => serializer.WriteFile(path, profile));
Measure("read file", () => serializer.ReadFile<BenchProfile>(path));
Directory.Delete(folder, recursive: true);

// Runs the operation untimed, then times each iteration separately so that percentiles can be
// taken, not just an average. The results of the operations are discarded.
void Measure(string name, Action operation)
{
    // Run long enough for the optimising compiler to replace the first, quick code before timing.
    var warmUp = Stopwatch.StartNew();
    while (warmUp.Elapsed < TimeSpan.FromSeconds(2))
        operation();
    // Tiered compilation works on a background thread, so the pause gives it time to finish before
    // the timed loop.
    Thread.Sleep(200);
    // Allocated before the counter is read, which keeps this array out of the reported bytes.
    var times = new double[iterations];
    // Counts this thread only; allocations an operation makes on another thread would not show.
    long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < iterations; i++)
    {
        long start = Stopwatch.GetTimestamp();
        operation();
        times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }
    // An average per iteration, with integer division dropping the fraction.
    long allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / iterations;
    // The percentiles are read by position, so the times must be sorted first. With 5000
    // iterations the median is element 2500, the upper of the two middle ones, and p95 is element
    // 4750.
    Array.Sort(times);
    Console.WriteLine($"{name,-28} median {times[iterations / 2],8:F1} us   p95 {times[iterations * 95 / 100],8:F1} us   {allocated,7} B allocated");
}
