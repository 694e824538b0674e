using Engine.Audio;
using Engine.Bundles;
using Engine.Platform;
using Engine.Ui;

namespace App.Courses;

/// <summary>
/// Every media lookup of the app: the asset of that name from the first bundle slot that
/// holds it (local, remote, server), or none, in which case the caller uses its own fall-back.
/// </summary>
public static class Media
{
    /// <summary>The picture named <paramref name="name"/>; <paramref name="path"/> is not used (bundles are searched by name).</summary>
    public static Sprite? GetSprite(string name, string? path = null) =>
        Find(name, (bundle, n) => bundle.LoadSprite(n), "ça plante pour les images : " + name);

    /// <summary>The mp3 clip named <paramref name="name"/> (such as a narration file «hash».mp3); <paramref name="path"/> is not used.</summary>
    public static AudioClip? GetAudioClip(string name, string? path = null) =>
        Find(name, (bundle, n) => AudioClip.DecodeMp3(n, bundle.LoadBytes(n)), "ça plante pour le son");

    /// <summary>The raw bytes of the asset named <paramref name="name"/> (video files, clips), or none.</summary>
    public static byte[]? GetBytes(string name) =>
        Find(name, (bundle, n) => bundle.LoadBytes(n), "ça plante pour les images : " + name);

    /// <summary>
    /// The first slot holding <paramref name="name"/> loads it with <paramref name="load"/>;
    /// a load that gives none or fails ends the search. A failing search logs <paramref name="errorLine"/>.
    /// </summary>
    public static T? Find<T>(string name, Func<AssetBundle, string, T?> load, string errorLine)
        where T : class
    {
        try
        {
            var registry = AssetBundleInstance.instance;
            if (registry == null || string.IsNullOrEmpty(name))
            {
                return null;
            }

            foreach (var slot in registry.Slots)
            {
                if (slot != null && slot.IsLoaded && slot.Contains(name))
                {
                    try
                    {
                        return load(slot, name);
                    }
                    catch (Exception error)
                    {
                        Log.Warning($"Asset '{name}' of bundle '{slot.Name}' cannot be loaded: {error.Message}");
                        return null;
                    }
                }
            }

            return null;
        }
        catch (Exception error)
        {
            Log.Error(errorLine + " (" + error.Message + ")");
            return null;
        }
    }

    /// <summary>
    /// Writes the video named <paramref name="name"/> (a raw byte asset) to «name».mp4 in the
    /// temporary cache folder, replacing an earlier file, and returns that path; none when no
    /// bundle holds it or the name would leave the folder.
    /// </summary>
    public static string? GetVideoClipAndroid(string name, string? path = null)
    {
        if (!IsSafeName(name))
        {
            Log.Warning($"Video name '{name}' refused: it holds a folder separator or \"..\".");
            return null;
        }

        try
        {
            var bytes = Find(name, (bundle, n) => bundle.LoadBytes(n), "ça plante pour les videos");
            if (bytes == null)
            {
                return null;
            }

            string folder = PlatformPaths.TemporaryCachePath;
            Directory.CreateDirectory(folder);
            string file = Path.Combine(folder, name + ".mp4");
            string temp = file + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, file, overwrite: true);
            return file;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Error("ça plante pour les videos (" + error.Message + ")");
            return null;
        }
    }

    /// <summary>
    /// Whether a media name that comes from data stays inside its folder: not empty, no folder
    /// separator, no "..", no drive or control characters.
    /// </summary>
    public static bool IsSafeName(string? name) =>
        !string.IsNullOrEmpty(name)
        && name.IndexOfAny(['/', '\\', ':']) < 0
        && !name.Contains("..", StringComparison.Ordinal)
        && !name.Any(char.IsControl);
}
