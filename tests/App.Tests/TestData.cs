using Engine.Platform;

namespace App.Tests;

/// <summary>A fresh temporary data folder for one test, with the app's shipped files beside the tests.</summary>
public static class TestData
{
    public static string NewFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "caces-tests-" + Guid.NewGuid().ToString("N"));
        PlatformPaths.Configure(dir, AppContext.BaseDirectory);
        return dir;
    }
}
