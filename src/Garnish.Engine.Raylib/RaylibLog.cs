using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Garnish.Engine.Services.Logging;
using Raylib_cs;

namespace Garnish.Engine.Raylib;

/// <summary>
/// Routes raylib's own messages into the engine log: its start-up chatter is silenced and each of
/// its warnings and errors becomes one line, unless a caller collects them to say it in its own words.
/// </summary>
internal static unsafe class RaylibLog
{
    private static readonly object Gate = new();
    private static List<string>? _collecting;
    private static bool _installed;

    /// <summary>Installs the route once per process; call before the window or audio device opens.</summary>
    public static void Install()
    {
        if (_installed)
            return;
        _installed = true;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>
    /// Runs <paramref name="action"/> and returns the messages raylib gave meanwhile ("raylib: ..."),
    /// instead of logging them.
    /// </summary>
    public static List<string> Collect(Action action)
    {
        var messages = new List<string>();
        lock (Gate)
            _collecting = messages;
        try
        {
            action();
        }
        finally
        {
            lock (Gate)
                _collecting = null;
        }
        return messages;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* arguments)
    {
        var text = Logging.GetLogMessage((nint)format, (nint)arguments).Trim();
        if (RaylibFiles.IsAboutRefusedWrite(text))
            return;
        lock (Gate)
        {
            if (_collecting is { } messages)
            {
                messages.Add($"raylib: {text}");
                return;
            }
        }
        if (level >= (int)TraceLogLevel.Error)
            Log.Error($"raylib: {text}");
        else
            Log.Warning($"raylib: {text}");
    }
}
