using App.Data;
using Engine.Platform;

namespace App.Tests;

/// <summary>
/// Entry point used when a test runs this assembly as a separate process (the test runner
/// itself never calls it): "save-loop FOLDER" saves the record over and over, printing the
/// number of each completed save, until it is killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "save-loop")
        {
            Log.WriteToStandardError = false;
            PlatformPaths.Configure(args[1]);
            AppInfo.Version = "1.0.0";
            SpecificData.Init();
            var record = PersistentDataManager.LocalCopyOfData;
            for (int i = record.compteurEtoiles + 1; ; i++)
            {
                record.compteurEtoiles = i;
                record.pseudo = "save " + i;
                record.stats1 = [.. Enumerable.Repeat(i, 20)];
                record.stats3 = [.. Enumerable.Range(i, 200)];
                PersistentDataManager.SaveData();
                Console.Out.WriteLine(i);
                Console.Out.Flush();
            }
        }

        Console.Error.WriteLine("Usage: App.Tests save-loop FOLDER");
        return 2;
    }
}
