using App.Data;
using App.Quiz;
using App.Screens;
using App.Tests.Db;
using Engine.Headless;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace App.Tests.Quiz;

/// <summary>
/// A test folder with the shipped resources, an r489 user, an empty question bank, and a
/// scene holding a menu panel and the statistics panel as the main menu builds them.
/// </summary>
internal sealed class StatsScene : IDisposable
{
    public const string Name = "StatsTest";

    private readonly TestFolder folder = new();

    public StatsScene()
    {
        PlatformPaths.Configure(folder.Data, AppContext.BaseDirectory);
        Localisation.SetLanguage("fr");
        SpecificData.Init();
        QuestionBank.Create();
        PersistentDataManager.LocalCopyOfData.differentsPermis = ["r489"];
        PersistentDataManager.SaveData();
        MutualData.InitiateMutualData();
    }

    public HeadlessHost Host { get; private set; } = null!;

    public SceneObject Menu => Host.Find("GOMenu");

    public SceneObject Panel => Host.Find("GOStats");

    public CanvasStats Canvas => Host.FindComponent<CanvasStats>();

    public UIScreenController Pages => Host.FindComponent<UIScreenController>();

    /// <summary>Builds the scene and opens the statistics panel as the menu's control does; the pages have settled when it returns.</summary>
    public void Open(Action<SceneRegistry>? moreScenes = null, int width = 540, int height = 960)
    {
        var scenes = new SceneRegistry();
        scenes.Register(Name, Build);
        moreScenes?.Invoke(scenes);
        Host = new HeadlessHost(scenes, width, height);
        Host.Start(Name);
        Host.RunFrames(2);
        Menu.SetActive(false);
        Panel.SetActive(true);
        Settle();
    }

    /// <summary>Runs frames until every slide and pop-in has ended.</summary>
    public void Settle() => Host.RunFor(1.5f);

    public SceneObject Graph(string name) => Host.FindPath("Canvas/GOStats/Pages/StatsUI1/" + name + "/graphContainer");

    public void Dispose() => folder.Dispose();

    private static void Build(Scene scene)
    {
        var canvas = ScreenKit.Place(scene.CreateObject("Canvas"), System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
        var menu = ScreenKit.Panel(canvas, "GOMenu", System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, Color.Black).Object;
        var stats = ScreenKit.Place(canvas.CreateChild("GOStats"), System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
        stats.SetActive(false);
        StatsView.Build(stats, menu);
    }
}
