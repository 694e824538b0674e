using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The three immediate-mode calls that text and meshes make tens of thousands of times a
/// frame, called through function pointers without the runtime's garbage-collector
/// transition: each only copies a few numbers into the library's vertex buffer. Callers make
/// room in the buffer first (<c>Rlgl.CheckRenderBatchLimit</c>), so that no call flushes it.
/// </summary>
internal static unsafe class RlglImmediate
{
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> Vertex;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> TexCoord;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void> Color;

#pragma warning disable CA1810 // The pointers come from the loaded library, which needs code.
    static RlglImmediate()
#pragma warning restore CA1810
    {
        var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        Vertex = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)NativeLibrary.GetExport(library, "rlVertex2f");
        TexCoord = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)NativeLibrary.GetExport(library, "rlTexCoord2f");
        Color = (delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void>)NativeLibrary.GetExport(library, "rlColor4ub");
    }

    public static void Vertex2f(float x, float y) => Vertex(x, y);

    public static void TexCoord2f(float u, float v) => TexCoord(u, v);

    public static void Color4ub(byte r, byte g, byte b, byte a) => Color(r, g, b, a);
}
