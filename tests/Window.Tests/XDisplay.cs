using System.Diagnostics;

namespace Window.Tests;

/// <summary>
/// A virtual X screen of the test's own, so that a test may change its keyboard layout and send
/// it real key presses and clicks (xdotool) without reaching the windows of other tests.
/// </summary>
internal sealed class XDisplay : IDisposable
{
    private readonly Process server;

    public XDisplay(string screen = "1280x1024x24")
    {
        // Xvfb picks a free display number and writes it on the descriptor given.
        server = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("Xvfb did not start.");
        _ = server.StandardError.ReadToEndAsync();
        string? number = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        Name = ":" + (number ?? throw new InvalidOperationException("Xvfb gave no display number.")).Trim();
    }

    /// <summary>The display's name, such as «:12».</summary>
    public string Name { get; }

    /// <summary>Runs an X tool (xdotool, setxkbmap) on this display and returns what it printed; throws when it fails.</summary>
    public string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = Name;
        using var process = Process.Start(start) ?? throw new InvalidOperationException(program + " did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(20_000))
        {
            process.Kill();
            throw new TimeoutException(program + " ran for more than 20 seconds.");
        }

        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} failed: {errors}");
        return output.GetAwaiter().GetResult();
    }

    /// <summary>Starts the app on this display; the caller waits for it.</summary>
    public Process StartApp(params string[] args)
    {
        Assert.True(File.Exists(AppProcess.AppDll), "The app was not built next to the tests.");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.Environment["DISPLAY"] = Name;
        start.ArgumentList.Add(AppProcess.AppDll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("The app did not start.");
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        return process;
    }

    /// <summary>Waits for a screenshot the app writes, failing when the app ends first; the app renames it into place whole.</summary>
    public static void WaitForFile(string path, System.Diagnostics.Process app)
    {
        for (int i = 0; i < 600 && !File.Exists(path); i++)
        {
            Assert.False(app.HasExited, "the app ended before writing " + Path.GetFileName(path));
            Thread.Sleep(100);
        }

        Assert.True(File.Exists(path), "no " + Path.GetFileName(path));
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server.Dispose();
    }
}
