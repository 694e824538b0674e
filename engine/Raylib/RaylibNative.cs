using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Process-wide Raylib settings.</summary>
internal static class RaylibNative
{
    private static bool quiet;

    /// <summary>Raylib prints an info line for every loaded file; keep only its warnings.</summary>
    public static void QuietLogs()
    {
        if (!quiet)
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            quiet = true;
        }
    }
}
