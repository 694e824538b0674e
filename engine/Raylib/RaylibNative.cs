using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Process-wide Raylib settings.</summary>
internal static unsafe class RaylibNative
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private static bool quiet;

    // The binding declares the library's framebuffer copy without its arguments.
    private static delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, void> blitFramebuffer;

    /// <summary>Raylib prints an info line for every loaded file; keep only its warnings.</summary>
    public static void QuietLogs()
    {
        if (!quiet)
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            quiet = true;
        }
    }

    /// <summary>Copies the colour pixels of <paramref name="framebuffer"/> (its size) to the window's, pixel for pixel.</summary>
    public static void CopyToWindow(uint framebuffer, int width, int height)
    {
        if (blitFramebuffer == null)
        {
            var library = NativeLibrary.Load("raylib", typeof(RL).Assembly, null);
            blitFramebuffer = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, void>)NativeLibrary.GetExport(library, "rlBlitFramebuffer");
        }

        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }
}
