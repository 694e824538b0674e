/*
 * Starts the app against an X display that nobody serves and expects it to end by itself with
 * status 6 and a French message on standard error. The process is built here because AppProcess
 * would use the current display or start Xvfb.
 */
using System.Diagnostics;

namespace Window.Tests;

public class DeadDisplayWindowTest
{
    [Fact]
    public async Task A_display_that_does_not_answer_is_told_on_the_console_with_status_6_instead_of_a_crash()
    {
        // A display number with no server behind it: neither its socket nor its lock file exists.
        int number = Enumerable.Range(400, 200).First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
        string dir = Directory.CreateTempSubdirectory("caces-window-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            start.ArgumentList.Add(AppProcess.AppDll);
            start.ArgumentList.Add("--data");
            start.ArgumentList.Add(Path.Combine(dir, "data"));
            start.Environment["DISPLAY"] = $":{number}";
            // The child inherits the test's environment, where a Wayland session could offer it a
            // working display.
            start.Environment.Remove("WAYLAND_DISPLAY");

            using var app = Process.Start(start)!;
            var errors = app.StandardError.ReadToEndAsync();
            // Both outputs are drained while waiting; a full pipe would block the app and look
            // like a hang.
            _ = app.StandardOutput.ReadToEndAsync();
            Assert.True(app.WaitForExit(60_000), "the app did not end");

            Assert.Equal(6, app.ExitCode);
            Assert.Contains("aucun écran n’est disponible", await errors);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
