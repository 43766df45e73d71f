/*
 * Turns raw timestamps, day numbers, counts and run states into the text the console shows. Every
 * method is a pure function, and the invariant culture keeps the output the same whatever the
 * server's locale. A dash stands in where there is no time to show or no whole to divide by.
 */
using System.Globalization;
using Garnish.Server.Runs;

namespace Garnish.Server.ConsolePages;

/// <summary>How the console writes times, days, numbers and run states: in universal time and the invariant culture.</summary>
public static class Format
{
    private const long MsPerDay = 86_400_000;

    /// <summary>
    /// Zero and negative values show as a dash instead of a date in 1970 or before.
    /// </summary>
    public static string Time(long ms) => ms <= 0 ? "–" : DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC";

    public static string Time(DateTimeOffset time) => Time(time.ToUnixTimeMilliseconds());

    /// <summary>A day counted from 1970 as "Mon 7 Jan".</summary>
    public static string Day(long day) => DateTimeOffset.FromUnixTimeMilliseconds(day * MsPerDay).UtcDateTime.ToString("ddd d MMM", CultureInfo.InvariantCulture);

    public static string Count(long n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    public static string Stars(double rating) => rating.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Multiplying by 100.0 first makes the division floating-point: 1 of 3 gives 33.3 and shows as
    /// "33%", where whole-number division would lose the fraction.
    /// </summary>
    public static string Percent(long part, long whole) => whole == 0 ? "–" : (100.0 * part / whole).ToString("0", CultureInfo.InvariantCulture) + "%";

    internal static string StateName(RunState state) => state switch
    {
        RunState.Planned => "planned",
        RunState.Entry => "open for entry",
        RunState.Voting => "in voting",
        RunState.Ended => "closing",
        _ => "closed",
    };

    /// <summary>
    /// Ended falls into "closed" here, while StateName tells it apart as "closing".
    /// </summary>
    internal static string StateClass(RunState state) => state switch
    {
        RunState.Planned => "planned",
        RunState.Entry => "entry",
        RunState.Voting => "voting",
        _ => "closed",
    };
}
