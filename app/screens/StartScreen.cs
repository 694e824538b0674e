using System.Numerics;
using App.Courses;
using App.Navigation;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;

namespace App.Screens;

/// <summary>
/// The start-up scene: the app's title on its home colour and a loading indicator, drawn at
/// once, while <see cref="InitialisationScript"/> prepares the app on the next frame, then the
/// main menu (or the certificate choice when no family is chosen yet).
/// </summary>
public static class StartScreen
{
    public const string Name = "Start";

    public const string Title = "Révision CACES & AIPR";

    /// <summary>Set by the command line: replaces the menu after start-up (a quiz scene opened for a test).</summary>
    public static Action? OpenInstead { get; set; }

    public static void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        var background = canvas.AddComponent<Image>();
        background.Color = new Color(0x67 / 255f, 0x47 / 255f, 0x16 / 255f);

        var title = canvas.CreateChild("Title");
        title.Rect.AnchorMin = new Vector2(0.05f, 0.55f);
        title.Rect.AnchorMax = new Vector2(0.95f, 0.75f);
        title.Rect.SizeDelta = Vector2.Zero;
        var titleText = title.AddComponent<TextLabel>();
        titleText.Text = Title;
        titleText.FontSize = 44;

        var subtitle = canvas.CreateChild("Subtitle");
        subtitle.Rect.AnchorMin = new Vector2(0.05f, 0.47f);
        subtitle.Rect.AnchorMax = new Vector2(0.95f, 0.55f);
        subtitle.Rect.SizeDelta = Vector2.Zero;
        var subtitleText = subtitle.AddComponent<TextLabel>();
        subtitleText.Text = "Préparation des tests théoriques";
        subtitleText.FontSize = 24;
        subtitleText.Color = new Color(1, 0.9f, 0.75f);

        var spinner = canvas.CreateChild("Loading");
        spinner.Rect.AnchorMin = spinner.Rect.AnchorMax = new Vector2(0.5f, 0.3f);
        spinner.Rect.SizeDelta = new Vector2(96, 96);
        spinner.AddComponent<LoadingIndicator>();

        var loadingText = canvas.CreateChild("LoadingText");
        loadingText.Rect.AnchorMin = new Vector2(0.1f, 0.18f);
        loadingText.Rect.AnchorMax = new Vector2(0.9f, 0.22f);
        loadingText.Rect.SizeDelta = Vector2.Zero;
        var label = loadingText.AddComponent<TextLabel>();
        label.Text = "Chargement…";
        label.FontSize = 22;
        label.Alignment = HorizontalAlignment.Center;

        // The preparation starts on the second frame: the first shows this screen at once.
        var startUp = scene.CreateObject("Initialisation");
        startUp.AddComponent<AssetBundleInstance>();
        startUp.AddComponent(new InitialisationScript { NextScene = "Menu", OpenInstead = OpenInstead });
        var rotationLock = scene.CreateObject("RotationLock");
        rotationLock.AddComponent<AndroidRotationLock>();
        startUp.SetActive(false);
        rotationLock.SetActive(false);
        canvas.AddComponent(new ActivateAfterFirstFrame { Targets = { startUp, rotationLock } });
    }
}
