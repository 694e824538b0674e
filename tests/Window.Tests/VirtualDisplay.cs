using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Window.Tests;

/// <summary>
/// A display for a window opened inside the test process: the current one, or, when there is
/// none, an Xvfb server started for the test and named in the process environment (the native
/// window library reads it from there).
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;

    public VirtualDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }

        server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        _ = server.StandardError.ReadToEndAsync();

        // With -displayfd the server writes its display number once it accepts connections.
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not report a display.");
        }

        string display = ":" + line.Result.Trim();
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (SetEnv("DISPLAY", display, 1) != 0)
        {
            throw new InvalidOperationException("The display could not be set for the native window library.");
        }
    }

    public void Dispose()
    {
        if (server == null)
        {
            return;
        }

        Environment.SetEnvironmentVariable("DISPLAY", null);
        _ = UnsetEnv("DISPLAY");
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server.Dispose();
    }

    private static int SetEnv(string name, string value, int overwrite) => NativeSetEnv(Utf8(name), Utf8(value), overwrite);

    private static int UnsetEnv(string name) => NativeUnsetEnv(Utf8(name));

    private static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s + "\0");

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(byte[] name, byte[] value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int NativeUnsetEnv(byte[] name);
}
