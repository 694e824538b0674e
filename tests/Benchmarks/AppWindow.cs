using App;
using App.Db;
using App.Screens;
using Engine.Platform;
using Engine.Raylib;
using Engine.Scenes;

namespace Benchmarks;

/// <summary>
/// The app itself in a window of this process, as its executable starts it (data folder,
/// shipped databases built from the content, start screen), played by user steps; a probe sees
/// every frame before its input. Needs a display.
/// </summary>
public sealed class AppWindow : IDisposable
{
    private readonly TempFolder folder = new();

    public AppWindow()
    {
        Log.WriteToStandardError = false;
        string shipped = Path.Combine(folder.Path, "StreamingAssets");
        ContentBuild.Run(FindContent(), shipped);
        PlatformPaths.Configure(Data, AppContext.BaseDirectory);
        PlatformPaths.SetStreamingAssetsPath(shipped);
        Log.OpenFile(LogFile);
    }

    private string LogFile => Path.Combine(folder.Path, "caces.log");

    /// <summary>Frames drawn to the window so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>The data folder of the run (working copies of the databases go here).</summary>
    public string Data => Path.Combine(folder.Path, "data");

    /// <summary>Steps choosing the family r489 on a first start, ending on the menu.</summary>
    public static IEnumerable<string> ChooseR489 =>
        ["scene ChoixDorareDIVAD", "tap Toggle r489", "tap ButtonValider", "tap AlertDialog/Panel/Button0", "scene Menu"];

    /// <summary>Steps from the menu into an exam and back to the menu.</summary>
    public static IEnumerable<string> ExamTrip =>
        ["tap Button2Page1", "wait 40", "tap Button3Page2", "scene QCMCode", "wait 30", "tap BtnQuitter", "tap AlertDialog/Panel/Button1", "tap BtnQuitter until Menu"];

    /// <summary>The content folder of the repository.</summary>
    public static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Caces.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Runs the app through <paramref name="steps"/>, then it quits (or, without
    /// <paramref name="quit"/>, runs on with the real devices until the probe asks it to quit);
    /// <paramref name="probe"/> is called at the start of every frame and idle look at the input.
    /// </summary>
    /// <exception cref="InvalidOperationException">A step did not find its target.</exception>
    public void Run(IEnumerable<string> steps, Action<Game> probe, bool quit = true)
    {
        string file = Path.Combine(folder.Path, "steps.txt");
        File.WriteAllLines(file, quit ? [.. steps, "quit"] : steps);
        var script = InputScript.Load(file);
        new RaylibHost(new RaylibHostOptions
        {
            Title = StartScreen.Title,
            Sound = false,
            FrameDrawn = () => FramesDrawn++,
            Script = game =>
            {
                // The rating prompt would cover the menu on its third showing.
                if (game.ActiveScene?.Name == "ChoixDorareDIVAD")
                {
                    App.Data.PersistentDataManager.LocalCopyOfData.compteurEtoiles = -1;
                }

                probe(game);
                return script.Next(game);
            },
        }).Run(SceneCatalog.Create(), StartScreen.Name);
        if (script.Failed)
        {
            throw new InvalidOperationException("The steps did not go through:\n" + string.Join("\n", File.ReadAllLines(LogFile).TakeLast(15)));
        }
    }

    public void Dispose() => folder.Dispose();
}
