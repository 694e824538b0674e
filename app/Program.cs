using App.Navigation;
using App.Screens;
using Engine.Headless;
using Engine.Platform;
using Engine.Raylib;
using Engine.Storage;

namespace App;

internal static class Program
{
    /// <summary>Key of the app: its data folder name and the prefix of its resources.</summary>
    public const string AppKey = "caces";

    /// <summary>Exit status when no window can open (no display).</summary>
    private const int NoDisplay = 6;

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

        if (options.InstallDesktopEntry)
        {
            return App.Navigation.DesktopEntry.RunFromCommandLine();
        }

        if (options.HeadlessFrames == 0)
        {
            RaylibHost.PrepareInBackground();
        }

        string dataDir = options.DataDir
            ?? NonEmpty(Environment.GetEnvironmentVariable("CACES_DATA_DIR"))
            ?? PlatformPaths.DefaultDataFolder(AppKey);

        // Held until the process ends: a second copy on the same folder would lose the first one's results.
        var held = DataFolderLock.TryAcquire(dataDir, out var folderLock, out var folderError);
        if (held != DataFolderLockResult.Acquired)
        {
            return ReportStartProblem(StartProblem.For(held, dataDir, folderError), options);
        }

        using var keepHeld = folderLock;
        PlatformPaths.Configure(dataDir);
        Log.OpenFile(Path.Combine(PlatformPaths.PersistentDataPath, "caces.log"));
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Log.Error("Unhandled error: " + e.ExceptionObject);
        Log.Info($"Starting; data in {PlatformPaths.PersistentDataPath}");

        // The save file's key takes tens of milliseconds to derive, and reading the settings that
        // give its password more: both are done on a worker thread while the window opens. So is
        // the first read of the texts, whose JSON reader costs as much on its first use, the
        // decoding of the menu's pictures and the loading of the database library.
        _ = Task.Run(() => App.Data.PersistentDataManager.CurrentFile().DeriveKeyInBackground());
        Localisation.PreloadInBackground();
        _ = Menu.PreloadPictures(AppKey);

        // The database class's static constructor loads the SQLite library: it runs on a worker
        // (any use of the class on this thread would run it here first).
        ThreadPool.QueueUserWorkItem(_ => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(App.Db.SqliteDatabase).TypeHandle));

        var scenes = SceneCatalog.Create();
        if (options.Scene != null)
        {
            string scene = options.Scene;
            StartScreen.OpenInstead = () => App.Quiz.QuizLauncher.Open(scene, options.Family);
        }
        if (options.HeadlessFrames > 0)
        {
            var host = new HeadlessHost(scenes, options.Width ?? 540, options.Height ?? 960) { Game = { RethrowErrors = false } };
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

        try
        {
            new RaylibHost(WindowOptions(options, script == null ? null : script.Next, sound: true, remember: true)).Run(scenes, StartScreen.Name);
        }
        catch (WindowUnavailableException error)
        {
            Log.Error(error.Message);
            Console.Error.WriteLine(Localisation.Get("erreur_affichage"));
            return NoDisplay;
        }

        return script is { Failed: true } ? 3 : 0;
    }

    /// <summary>
    /// Says why the app cannot start, on one console line and, when a window can open, in a
    /// dialog; writes nothing anywhere. Returns the exit status.
    /// </summary>
    private static int ReportStartProblem(StartProblem problem, CommandLine options)
    {
        Console.Error.WriteLine(problem.OneLine);
        bool windowPossible = options.HeadlessFrames == 0
            && (!OperatingSystem.IsLinux() || NonEmpty(Environment.GetEnvironmentVariable("DISPLAY")) != null || NonEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) != null);
        if (windowPossible)
        {
            try
            {
                new RaylibHost(WindowOptions(options, script: null, sound: false, remember: false)).Run(StartProblemScreen.Registry(problem), StartProblemScreen.Name);
            }
            catch (WindowUnavailableException)
            {
                // The console line above has said it already.
            }
        }

        return problem.ExitCode;
    }

    /// <summary>The window; with <paramref name="remember"/>, it opens where it was last left and remembers where it is left.</summary>
    private static RaylibHostOptions WindowOptions(CommandLine options, Func<Engine.Scenes.Game, ScriptedInput?>? script, bool sound, bool remember) => new()
    {
        Title = StartScreen.Title,
        Width = options.Width,
        Height = options.Height,
        MaxFrames = options.MaxFrames,
        ScreenshotPath = options.Screenshot,
        ScreenshotFrame = options.ScreenshotFrame,
        Script = script,
        Sound = sound,
        IconPath = Path.Combine(PlatformPaths.ResourcesPath, "images", "icon.png"),
        Placement = remember ? App.Navigation.WindowMemory.LoadInBackground() : null,
        Closing = remember ? App.Navigation.WindowMemory.Save : null,
    };

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
