using System.Numerics;
using System.Text.RegularExpressions;
using App.Data;
using App.Quiz;
using App.Screens;
using Engine.Platform;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;
using Engine.Video;

namespace App.Courses;

/// <summary>
/// The video of a sheet picture on the desktop, which has no web view: a local or bundled
/// video file plays in the video panel over the sheet; a web link (http or https) opens in the
/// system's browser, and the panel says so. The panel holds one video at a time and a
/// "Fermer la vidéo" control.
/// </summary>
public static partial class CoursVideo
{
    /// <summary>Name of the control that closes the video.</summary>
    public const string CloseName = "ButtonFermerVideo";

    /// <summary>Shows the video of <paramref name="link"/> in <paramref name="panel"/>; returns the element made in it.</summary>
    public static SceneObject Open(SceneObject panel, string link)
    {
        Close(panel);
        panel.SetActive(true);
        var view = panel.CreateChild("Video");
        ScreenKit.Place(view, Vector2.Zero, Vector2.One);

        var message = view.CreateChild("Message");
        ScreenKit.Place(message, new Vector2(0.05f, 0.4f), new Vector2(0.95f, 0.6f));
        var label = message.AddComponent<TextLabel>();
        label.FontSize = 26;
        label.Color = Color.White;

        var close = view.CreateChild(CloseName);
        ScreenKit.Place(close, new Vector2(0.25f, 0.02f), new Vector2(0.75f, 0.09f));
        var closeImage = close.AddComponent<Image>();
        closeImage.Color = ScreenKit.Action;
        var closeButton = close.AddComponent<Button>();
        closeButton.TargetGraphic = closeImage;
        closeButton.OnClick.Add(() => Close(panel));
        var closeText = close.CreateChild("Text");
        ScreenKit.Place(closeText, Vector2.Zero, Vector2.One);
        var closeLabel = closeText.AddComponent<TextLabel>();
        closeLabel.Text = Localisation.Get("cours_fermer_video");
        closeLabel.Bold = true;
        closeLabel.FontSize = 24;
        closeLabel.Color = Color.White;

        string target = link.Replace("\\", "", StringComparison.Ordinal).Trim();
        if (!target.StartsWith("http", StringComparison.OrdinalIgnoreCase) && SourceOf(target) is { } source)
        {
            target = source;
        }

        if (IsWebLink(target))
        {
            bool opened = Commun.OpenURL(target);
            label.Text = Localisation.Get(opened ? "cours_video_navigateur" : "quiz_video_indisponible");
            return view;
        }

        string? file = LocalFile(target);
        if (file == null)
        {
            Log.Warning($"Course video '{target}' is neither a web link nor a video file of the app.");
            label.Text = Localisation.Get("quiz_video_indisponible");
            return view;
        }

        var screen = view.CreateChild("Ecran");
        ScreenKit.Place(screen, new Vector2(0, 0.1f), new Vector2(1, 1));
        var raw = screen.AddComponent<RawImage>();
        raw.Color = Color.Clear;
        var stream = view.AddComponent<StreamVideo>();
        stream.rawImage = raw;
        stream.videoPlayer = view.AddComponent<VideoPlayer>();
        stream.refMessage = label;
        stream.Location = file;
        stream.StartTask(stream.PlayVideo());
        return view;
    }

    /// <summary>Removes the video and hides the panel.</summary>
    public static void Close(SceneObject panel)
    {
        foreach (var child in panel.Children.ToArray())
        {
            child.Destroy();
        }

        panel.SetActive(false);
    }

    /// <summary>Whether the link is an absolute http or https address (the only ones given to the browser).</summary>
    public static bool IsWebLink(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && UrlOpener.IsAllowed(link);

    /// <summary>The video file of a plain name: in the data folder, in the shipped data, or in a media bundle.</summary>
    private static string? LocalFile(string name)
    {
        if (!Media.IsSafeName(name))
        {
            return null;
        }

        foreach (string folder in new[] { PlatformPaths.PersistentDataPath, PlatformPaths.StreamingAssetsPath })
        {
            string path = Path.Combine(folder, name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return Media.GetVideoClipAndroid(name);
    }

    /// <summary>The source address of an embedded player fragment (« src="…" … »), when it has one.</summary>
    private static string? SourceOf(string fragment)
    {
        var match = Source().Match(fragment);
        return match.Success ? match.Groups[1].Value : null;
    }

    [GeneratedRegex("src\\s*=\\s*[\"']([^\"']+)[\"']", RegexOptions.IgnoreCase)]
    private static partial Regex Source();
}
