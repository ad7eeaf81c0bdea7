using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quorrin.Engine;
using Raylib_cs;

namespace Quorrin.Desktop.Platform;

/// <summary>
/// Sends raylib's own warnings and errors to the developer log; its many information lines
/// (every texture and shader loaded) would drown the game's.
/// </summary>
internal static unsafe class RaylibLog
{
    private static ILog? _log;

    public static void RouteTo(ILog log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        var log = _log;
        if (log is null)
            return;
        var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : level == (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info, message);
    }
}
