using System.Diagnostics;

namespace Benchmarks;

/// <summary>
/// The app's executable as built (Release, compiled at run time) and as published for this
/// platform (compiled ahead of time, the way it ships), to be run in processes of their own.
/// </summary>
public static class AppBuilds
{
    /// <summary>The Release build and a publish into <paramref name="folder"/> (made here), by name.</summary>
    /// <exception cref="FileNotFoundException">The app has no Release build (building the benchmarks in Release makes one).</exception>
    public static (string Name, string Dll)[] BuiltAndPublished(string folder)
    {
        string root = Path.GetDirectoryName(AppWindow.FindContent())!;
        string built = Path.Combine(root, "app", "bin", "Release", "net10.0", "caces.dll");
        if (!File.Exists(built))
        {
            throw new FileNotFoundException("Build the app in Release first (building the benchmarks in Release does).", built);
        }

        string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        Run("dotnet", "publish", Path.Combine(root, "app", "App.csproj"), "-c", "Release", "-r", rid, "--self-contained", "false", "-o", folder);
        return [("built", built), ("published", Path.Combine(folder, "caces.dll"))];
    }

    /// <summary>Writes the steps that choose the family r489 on a first start and quit, into <paramref name="folder"/>; returns the file.</summary>
    public static string ChooseFamilyScript(string folder)
    {
        string file = Path.Combine(folder, "choose.txt");
        File.WriteAllLines(file, [.. AppWindow.ChooseR489, "quit"]);
        return file;
    }

    /// <summary>Runs a program to its end; returns the milliseconds from its start to its end.</summary>
    /// <exception cref="InvalidOperationException">It ended with a status other than 0.</exception>
    public static double Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        long t = Stopwatch.GetTimestamp();
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{string.Join(' ', args)} ended with {process.ExitCode}: {errors.Result}");
        }

        return ms;
    }
}
