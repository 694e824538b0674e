using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Input;
using Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The window library's own functions that the raylib library links in without exporting
/// them, found through the library file's symbol table (Linux builds keep it). Raylib keeps
/// only the button state of each frame, so a click whose press and release come within one
/// frame (a touchpad tap, a scripted click) is lost, and several wheel notches count as one;
/// a button and a scroll hook placed before raylib's own keep every event. Where the
/// functions cannot be found, <see cref="Available"/> is false and the host polls raylib.
/// </summary>
internal static unsafe class GlfwAccess
{
    private const int Press = 1;

    private static readonly List<(bool Down, Vector2 Position)> Buttons = [];
    private static delegate* unmanaged<IntPtr, int, int, int, void> raylibButton;
    private static delegate* unmanaged<IntPtr, double, double, void> raylibScroll;
    private static delegate* unmanaged<IntPtr> getPrimaryMonitor;
    private static delegate* unmanaged<IntPtr, int*, int*, int*, int*, void> getWorkarea;
    private static delegate* unmanaged<double, void> waitEventsTimeout;
    private static delegate* unmanaged<IntPtr, void> raylibRefresh;
    private static bool refreshAsked;
    private static Task<bool>? earlyStart;
    private static float wheel;

    private static readonly string[] FunctionNames =
        ["glfwInit", "glfwSetMouseButtonCallback", "glfwSetScrollCallback", "glfwGetPrimaryMonitor", "glfwGetMonitorWorkarea", "glfwWaitEventsTimeout", "glfwSetWindowRefreshCallback"];

    // The library file is read once for every function used. Arrays rather than dictionaries of
    // numbers: those are compiled at run time on first use, on the way to the window.
    private static readonly Lazy<IntPtr[]?> Symbols = new(() => Resolve(FunctionNames));

    /// <summary>True once the hooks are in place for the open window.</summary>
    public static bool Available { get; private set; }

    /// <summary>Places the hooks on the open window; false (and raylib's polling serves) when the functions are not found.</summary>
    public static bool Install()
    {
        Available = false;
        var symbols = Symbols.Value;
        if (symbols == null)
        {
            return false;
        }

        var window = (IntPtr)RL.GetWindowHandle();
        var setButton = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)Function(symbols, "glfwSetMouseButtonCallback");
        var setScroll = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, double, double, void>, delegate* unmanaged<IntPtr, double, double, void>>)Function(symbols, "glfwSetScrollCallback");
        getPrimaryMonitor = (delegate* unmanaged<IntPtr>)Function(symbols, "glfwGetPrimaryMonitor");
        getWorkarea = (delegate* unmanaged<IntPtr, int*, int*, int*, int*, void>)Function(symbols, "glfwGetMonitorWorkarea");
        waitEventsTimeout = (delegate* unmanaged<double, void>)Function(symbols, "glfwWaitEventsTimeout");
        raylibButton = setButton(window, &OnButton);
        raylibScroll = setScroll(window, &OnScroll);
        raylibRefresh = ((delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, void>, delegate* unmanaged<IntPtr, void>>)Function(symbols, "glfwSetWindowRefreshCallback"))(window, &OnRefresh);
        Available = true;
        return true;
    }

    /// <summary>
    /// Starts the window library ahead of raylib, which goes on after the library fails (a
    /// display that is named but does not answer) and crashes in its first drawing call. The
    /// library stays started, with its connection to the display open, and raylib's own start
    /// then finds it ready. True when it started, or when its functions cannot be found and
    /// raylib must be trusted.
    /// </summary>
    public static bool StartWindowLibrary()
    {
        // Waiting for a start begun earlier takes no longer than starting here would.
        var early = earlyStart;
        earlyStart = null;
        return early != null ? early.GetAwaiter().GetResult() : Start();
    }

    /// <summary>
    /// Begins <see cref="StartWindowLibrary"/>'s work on a worker (reading the library file,
    /// then the library's start, which connects to the display and loads its extensions: tens
    /// of milliseconds), so that the program's own start-up overlaps it; the next
    /// <see cref="StartWindowLibrary"/> takes its answer. On Linux only, where the library
    /// makes the display connection safe for use from several threads as it starts; elsewhere
    /// it starts on the main thread, as those systems require.
    /// </summary>
    public static void StartInBackground()
    {
        if (OperatingSystem.IsLinux() && earlyStart == null && DisplayProbe.CanOpenWindow())
        {
            // A thread of its own starts sooner than a pool thread on the pool's first use: this
            // start is the longest of the window's and the first frame waits for it.
            var started = new TaskCompletionSource<bool>();
            new Thread(() =>
            {
                try
                {
                    started.SetResult(Start());
                }
                catch (Exception error)
                {
                    started.SetException(error);
                }
            })
            { IsBackground = true, Name = "Window library start" }.Start();
            earlyStart = started.Task;
        }
    }

    private static bool Start()
    {
        var symbols = Symbols.Value;
        return symbols == null || ((delegate* unmanaged<int>)Function(symbols, "glfwInit"))() != 0;
    }

    /// <summary>
    /// The work area of the primary monitor (the screen less its panels), in screen pixels from
    /// its top-left corner; none when it is not known. Callable before the window opens only
    /// once the library has started, so the host asks once the window is open.
    /// </summary>
    public static (int X, int Y, int Width, int Height)? WorkArea()
    {
        if (getWorkarea == null || getPrimaryMonitor == null)
        {
            return null;
        }

        var monitor = getPrimaryMonitor();
        if (monitor == IntPtr.Zero)
        {
            return null;
        }

        int x, y, w, h;
        getWorkarea(monitor, &x, &y, &w, &h);
        return w > 0 && h > 0 ? (x, y, w, h) : null;
    }

    /// <summary>
    /// Sleeps until the window receives an event or <paramref name="seconds"/> have passed,
    /// handling the events that came; call it after raylib's own poll, which forgets the keys
    /// queued before it.
    /// </summary>
    public static void WaitForEvents(double seconds)
    {
        if (waitEventsTimeout != null)
        {
            waitEventsTimeout(seconds);
        }
        else
        {
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(seconds, 0.008)));
        }
    }

    /// <summary>Hands the button changes and wheel notches received since the last call to <paramref name="device"/>.</summary>
    public static void Drain(DeviceInput device, float screenHeight)
    {
        foreach (var (down, at) in Buttons)
        {
            var position = new Vector2(at.X, screenHeight - at.Y);
            if (down)
            {
                device.PressButton(position);
            }
            else
            {
                device.ReleaseButton(position);
            }
        }

        Buttons.Clear();
        if (wheel != 0)
        {
            device.TurnWheel(wheel);
            wheel = 0;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Raylib has already read the cursor events that came before this one.
        if (button == 0)
        {
            Buttons.Add((action == Press, RL.GetMousePosition()));
        }

        raylibButton(window, button, action, mods);
    }

    /// <summary>True once after the window system asked for the window's content again (the window was uncovered).</summary>
    public static bool TakeRefresh()
    {
        bool asked = refreshAsked;
        refreshAsked = false;
        return asked;
    }

    [UnmanagedCallersOnly]
    private static void OnRefresh(IntPtr window)
    {
        refreshAsked = true;
        if (raylibRefresh != null)
        {
            raylibRefresh(window);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnScroll(IntPtr window, double x, double y)
    {
        wheel += (float)y;
        raylibScroll(window, x, y);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr Base;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int DlAddr(IntPtr address, out DlInfo info);

    private static IntPtr Function(IntPtr[] symbols, string name) => symbols[Array.IndexOf(FunctionNames, name)];

    /// <summary>The addresses of the named functions in the loaded raylib library, in their order, or none unless all are found.</summary>
    private static IntPtr[]? Resolve(string[] names)
    {
        if (!OperatingSystem.IsLinux() || !BitConverter.IsLittleEndian)
        {
            return null;
        }

        try
        {
            var library = NativeLibrary.Load("raylib", typeof(RL).Assembly, null);
            if (DlAddr(NativeLibrary.GetExport(library, "InitWindow"), out var info) == 0)
            {
                return null;
            }

            string path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
            var offsets = ElfSymbols(File.ReadAllBytes(path), names);
            var addresses = new IntPtr[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                if (offsets[i] == 0)
                {
                    Log.Warning("The window library's input functions were not found; quick clicks may be missed.");
                    return null;
                }

                addresses[i] = info.Base + (nint)offsets[i];
            }

            return addresses;
        }
        catch (Exception error) when (error is IOException or DllNotFoundException or EntryPointNotFoundException or ArgumentOutOfRangeException or BadImageFormatException)
        {
            Log.Warning("The window library's input functions could not be read: " + error.Message);
            return null;
        }
    }

    /// <summary>Offsets of the named functions in a 64-bit ELF file's symbol table, in their order; 0 for one not found.</summary>
    internal static ulong[] ElfSymbols(ReadOnlySpan<byte> file, string[] names)
    {
        var found = new ulong[names.Length];

        // Names are compared as bytes: a string made for each of the library's thousands of symbols took most of the start's time here.
        var wanted = new byte[names.Length][];
        for (int n = 0; n < names.Length; n++)
        {
            wanted[n] = Encoding.ASCII.GetBytes(names[n]);
        }

        if (file.Length < 64 || !file[..4].SequenceEqual("\u007fELF"u8) || file[4] != 2)
        {
            return found;
        }

        ulong sections = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int entry = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        for (int i = 0; i < count; i++)
        {
            var header = file[(int)(sections + (ulong)(i * entry))..];
            const uint SymbolTable = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
            {
                continue;
            }

            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            ulong symbolSize = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            var strings = file[(int)BinaryPrimitives.ReadUInt64LittleEndian(file[(int)(sections + (ulong)(link * entry) + 0x18)..])..];
            for (ulong s = 0; symbolSize > 0 && s < size / symbolSize; s++)
            {
                var symbol = file[(int)(offset + (s * symbolSize))..];
                var name = strings[(int)BinaryPrimitives.ReadUInt32LittleEndian(symbol)..];
                name = name[..name.IndexOf((byte)0)];
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0)
                {
                    continue;
                }

                for (int n = 0; n < wanted.Length; n++)
                {
                    if (name.SequenceEqual(wanted[n]))
                    {
                        found[n] = value;
                    }
                }
            }
        }

        return found;
    }
}
