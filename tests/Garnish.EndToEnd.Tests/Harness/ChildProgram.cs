using Garnish.EndToEnd.Tests.Window;
using Garnish.Engine.Raylib;

namespace Garnish.EndToEnd.Tests.Harness;

/// <summary>
/// The entry point when a test starts this assembly as its own process: each mode is one short
/// window or sound run, so the tests see a real process with a real window and device.
/// </summary>
public static class ChildProgram
{
    public const string SmokeMode = "smoke";
    public const string ProbeMode = "probe";
    public const string ToneMode = "tone";

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine($"Modes: {SmokeMode} [flags], {ProbeMode} PNG, {ToneMode} VOLUME STREAMED");
            return LaunchOptions.LaunchErrorExitCode;
        }
        var rest = args[1..];
        switch (args[0])
        {
            case SmokeMode:
                if (!LaunchOptions.TryParse(rest, out var options, out var error))
                {
                    Console.Error.WriteLine(error);
                    Console.Error.WriteLine(LaunchOptions.Usage);
                    return LaunchOptions.LaunchErrorExitCode;
                }
                return SmokeRun.Run(options, Path.Combine(Path.GetTempPath(), "garnish-smoke-pictures"));
            case ProbeMode:
                return Window.ProbeScene.Run(rest[0]);
            case ToneMode:
                return Audio.ToneRun.Run(float.Parse(rest[0], System.Globalization.CultureInfo.InvariantCulture), rest[1] == "streamed");
            default:
                Console.Error.WriteLine($"Unknown mode '{args[0]}'");
                return LaunchOptions.LaunchErrorExitCode;
        }
    }
}
