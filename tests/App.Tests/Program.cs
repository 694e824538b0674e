using App.Data;
using Engine.Platform;

namespace App.Tests;

/// <summary>
/// Entry point used when a test runs this assembly as a separate process (the test runner
/// itself never calls it): "save-loop FOLDER" saves the record over and over, printing the
/// number of each completed save, until it is killed; "import-loop FOLDER" imports
/// <see cref="ImportLoopRows"/> question rows over and over, each import with new texts,
/// printing the number of each completed import, until it is killed.
/// </summary>
public static class Program
{
    /// <summary>Rows of each import of the import loop.</summary>
    public const int ImportLoopRows = 3000;

    /// <summary>Runs this assembly as a child process in <paramref name="mode"/> on a data folder, its output readable.</summary>
    public static System.Diagnostics.Process StartChild(string mode, string folder)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new System.Diagnostics.ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string arg in new[] { "exec", typeof(Program).Assembly.Location, mode, folder })
        {
            start.ArgumentList.Add(arg);
        }

        return System.Diagnostics.Process.Start(start)!;
    }

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "import-loop")
        {
            Log.WriteToStandardError = false;
            PlatformPaths.Configure(args[1]);
            SpecificData.Init();
            for (int i = 1; ; i++)
            {
                var rows = Enumerable.Range(1, ImportLoopRows).Select(id =>
                {
                    var row = Db.QuestionBank.Question(id, 1 + (id % 20), "r489");
                    row[1] = $"import{i} question {id}";
                    row[13] = $"import{i} explication {id}";
                    return row;
                }).ToArray();
                App.Db.SQLConnector.FnUpdateData(Db.QuestionBank.Elements(rows), "QCM");
                Console.Out.WriteLine(i);
                Console.Out.Flush();
            }
        }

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

        Console.Error.WriteLine("Usage: App.Tests save-loop FOLDER | import-loop FOLDER");
        return 2;
    }
}
