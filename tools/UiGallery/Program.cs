using System.Globalization;
using Engine.Raylib;
using Engine.Scenes;

namespace UiGallery;

/// <summary>
/// Opens a window with one of every user-interface element of the engine, for maintainers
/// to try them and for the window test to photograph:
/// dotnet run --project tools/UiGallery [-- --frames N --screenshot FILE --screenshot-frame N].
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        int frames = 0, shotFrame = 10;
        string? shot = null;
        for (int i = 0; i < args.Length; i++)
        {
            string value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--frames":
                    frames = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                case "--screenshot":
                    shot = value;
                    i++;
                    break;
                case "--screenshot-frame":
                    shotFrame = int.Parse(value, CultureInfo.InvariantCulture);
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("Usage: UiGallery [--frames N] [--screenshot FILE] [--screenshot-frame N]");
                    return 2;
            }
        }

        var scenes = new SceneRegistry();
        scenes.Register(Gallery.SceneName, Gallery.Build);
        new RaylibHost(new RaylibHostOptions
        {
            Title = "Engine UI gallery",
            Width = Gallery.Width,
            Height = Gallery.Height,
            MaxFrames = frames,
            ScreenshotPath = shot,
            ScreenshotFrame = shotFrame,
        }).Run(scenes, Gallery.SceneName);
        return 0;
    }
}
