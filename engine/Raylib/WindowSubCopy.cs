using System.Runtime.InteropServices;
using Engine.Platform;

namespace Engine.Raylib;

/// <summary>
/// Presents a part of the window's back buffer without swapping buffers, where the X11 GL
/// library offers it (GLX_MESA_copy_sub_buffer, which software GL always has): the back
/// buffer then keeps every frame drawn into it, so that a frame draws and copies only the
/// pixels it changed. Elsewhere <see cref="TryOpen"/> gives none and the host keeps its own
/// canvas.
/// </summary>
internal sealed unsafe class WindowSubCopy
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly IntPtr display;
    private readonly IntPtr drawable;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer;
    private readonly delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, delegate* unmanaged<IntPtr, IntPtr, int>> setErrorHandler;
    private readonly delegate* unmanaged<IntPtr, int, int> sync;

    [ThreadStatic]
    private static bool refused;

    private WindowSubCopy(IntPtr display, IntPtr drawable, IntPtr copySubBuffer, IntPtr x11)
    {
        this.display = display;
        this.drawable = drawable;
        this.copySubBuffer = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copySubBuffer;
        setErrorHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, delegate* unmanaged<IntPtr, IntPtr, int>>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        sync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
    }

    /// <summary>The copy for the window whose GL context is current; none when the library does not offer it.</summary>
    public static WindowSubCopy? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return null;
        }

        try
        {
            var currentDisplay = (delegate* unmanaged<IntPtr>)NativeLibrary.GetExport(gl, "glXGetCurrentDisplay");
            var currentDrawable = (delegate* unmanaged<IntPtr>)NativeLibrary.GetExport(gl, "glXGetCurrentDrawable");
            var extensions = (delegate* unmanaged<IntPtr, int, IntPtr>)NativeLibrary.GetExport(gl, "glXQueryExtensionsString");
            var defaultScreen = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
            var display = currentDisplay();
            var drawable = currentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero)
            {
                // Not a GLX window (Wayland, EGL).
                return null;
            }

            string offered = Marshal.PtrToStringUTF8(extensions(display, defaultScreen(display))) ?? "";
            if (!offered.Split(' ').Contains(Extension) || !NativeLibrary.TryGetExport(gl, "glXCopySubBufferMESA", out var copy))
            {
                return null;
            }

            return new WindowSubCopy(display, drawable, copy, x11);
        }
        catch (EntryPointNotFoundException error)
        {
            Log.Info("The GL library's window functions were not found: " + error.Message);
            return null;
        }
    }

    /// <summary>
    /// Shows the rectangle (x, y from the window's top-left, width, height) of the back buffer
    /// of a window <paramref name="windowHeight"/> pixels high; false when the window system
    /// refused it (the window's size changed before the GL library knew).
    /// </summary>
    public bool Show(int x, int y, int width, int height, int windowHeight)
    {
        if (width <= 0 || height <= 0)
        {
            return true;
        }

        // The library's default answer to a refused request ends the process: the error is
        // caught around the copy, and the copy waited for, as the window library does itself.
        refused = false;
        var previous = setErrorHandler(&OnError);
        copySubBuffer(display, drawable, x, windowHeight - (y + height), width, height);
        sync(display, 0);
        setErrorHandler(previous);
        return !refused;
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, IntPtr error)
    {
        refused = true;
        return 0;
    }
}
