using System.Diagnostics;

namespace Window.Tests;

/// <summary>Runs the app's executable in a real window: under the current display, or under Xvfb when there is none.</summary>
internal static class AppProcess
{
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "caces.dll");

    /// <summary>Runs the app with <paramref name="args"/> and returns its exit code and standard error.</summary>
    public static (int ExitCode, string Errors) Run(params string[] args) => RunDll(AppDll, args);

    /// <summary>Runs the app with <paramref name="args"/> and these environment variables added.</summary>
    public static (int ExitCode, string Errors) RunWith(IReadOnlyDictionary<string, string> environment, params string[] args) =>
        RunDll(AppDll, args, environment);

    /// <summary>Runs another program built next to the tests (a tool) the same way.</summary>
    public static (int ExitCode, string Errors) RunDll(string dll, params string[] args) => RunDll(dll, args, null);

    private static (int ExitCode, string Errors) RunDll(string dll, string[] args, IReadOnlyDictionary<string, string>? environment)
    {
        Assert.True(File.Exists(dll), $"The program was not built next to the tests: {dll}");
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var start = new ProcessStartInfo(hasDisplay ? "dotnet" : "xvfb-run")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        if (!hasDisplay)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" })
            {
                start.ArgumentList.Add(a);
            }
        }

        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The app did not start.");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The app ran for more than two minutes.");
        }

        output.GetAwaiter().GetResult();
        return (process.ExitCode, errors.GetAwaiter().GetResult());
    }
}
