using App.Screens;
using Engine.Headless;
using Engine.Platform;
using Engine.Raylib;

namespace App;

internal static class Program
{
    /// <summary>Key of the app: its data folder name and the prefix of its resources.</summary>
    public const string AppKey = "caces";

    private static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException error)
        {
            Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.BuildContent is { } build)
        {
            return App.Db.ContentBuild.RunFromCommandLine(build.Content, build.Out);
        }

        string dataDir = options.DataDir
            ?? NonEmpty(Environment.GetEnvironmentVariable("CACES_DATA_DIR"))
            ?? PlatformPaths.DefaultDataFolder(AppKey);
        PlatformPaths.Configure(dataDir);
        Log.OpenFile(Path.Combine(PlatformPaths.PersistentDataPath, "caces.log"));
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Log.Error("Unhandled error: " + e.ExceptionObject);
        Log.Info($"Starting; data in {PlatformPaths.PersistentDataPath}");

        var scenes = SceneCatalog.Create();
        if (options.Scene != null)
        {
            string scene = options.Scene;
            StartScreen.OpenInstead = () => App.Quiz.QuizLauncher.Open(scene, options.Family);
        }
        if (options.HeadlessFrames > 0)
        {
            var host = new HeadlessHost(scenes, options.Width, options.Height) { Game = { RethrowErrors = false } };
            host.Start(StartScreen.Name);
            host.RunFrames(options.HeadlessFrames);
            Log.Info($"Ran {options.HeadlessFrames} frames without a window.");
            return 0;
        }

        InputScript? script;
        try
        {
            script = options.Script is { } file ? InputScript.Load(file) : null;
        }
        catch (ArgumentException error)
        {
            Console.Error.WriteLine(error.Message);
            return 2;
        }

        new RaylibHost(new RaylibHostOptions
        {
            Title = StartScreen.Title,
            Width = options.Width,
            Height = options.Height,
            MaxFrames = options.MaxFrames,
            ScreenshotPath = options.Screenshot,
            ScreenshotFrame = options.ScreenshotFrame,
            Script = script == null ? null : script.Next,
        }).Run(scenes, StartScreen.Name);
        return script is { Failed: true } ? 3 : 0;
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
