using System.Globalization;

namespace Garnish.Client.Challenges;

/// <summary>
/// The time of a pressure-test attempt on the shared 60-minute face: whole minutes and seconds used. An
/// attempt of T minutes starts at minute 61 - T, so it shows T:00 first and runs out after exactly T minutes.
/// </summary>
public sealed class PressureTime
{
    public const float FaceMinutes = 60;

    public float minutesUsed;
    public float secondsUsed;

    /// <summary>Fraction of a second accumulated since the last whole second.</summary>
    public float timer;

    /// <summary>The first time of an attempt of <paramref name="timerDuration"/> minutes (at most 60).</summary>
    public static PressureTime StartOf(float timerDuration) => new() { minutesUsed = FaceMinutes + 1 - timerDuration };

    public float MinutesLeft => FaceMinutes - minutesUsed;

    /// <summary>Adds frame time; a second counts once more than one has gathered and the excess is dropped. True when a second passed.</summary>
    public bool Advance(float deltaTime)
    {
        timer += deltaTime;
        if (timer <= 1)
            return false;
        timer = 0;
        secondsUsed++;
        if (secondsUsed >= 60)
        {
            secondsUsed = 0;
            minutesUsed++;
        }
        return true;
    }

    /// <summary>Adds time spent away, carrying every whole 60 seconds into the minutes.</summary>
    public void AddAway(TimeSpan away)
    {
        if (away <= TimeSpan.Zero)
            return;
        var seconds = secondsUsed + Math.Floor(away.TotalSeconds);
        minutesUsed += (float)Math.Floor(seconds / 60);
        secondsUsed = (float)(seconds % 60);
    }

    public string DisplayText => Format(minutesUsed, secondsUsed);

    /// <summary>"MM:SS" left: on a whole minute the minutes left + 1 and ":00", else the minutes left and the seconds to the next minute.</summary>
    public static string Format(float minutesUsed, float secondsUsed)
    {
        var minutesLeft = (int)(FaceMinutes - minutesUsed);
        return secondsUsed == 0
            ? (minutesLeft + 1).ToString("00", CultureInfo.InvariantCulture) + ":00"
            : minutesLeft.ToString("00", CultureInfo.InvariantCulture) + ":" + ((int)(60 - secondsUsed)).ToString("00", CultureInfo.InvariantCulture);
    }
}
