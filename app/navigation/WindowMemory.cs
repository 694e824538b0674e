using Engine.Platform;
using Engine.Storage;

namespace App.Navigation;

/// <summary>The window's size and place when it last closed, kept in the preference store for the next start.</summary>
public static class WindowMemory
{
    public const string Key = "windowPlacement";

    /// <summary>The remembered placement, or none (first start, or a value that cannot be read).</summary>
    public static WindowPlacement? Load() =>
        WindowPlacement.TryParse(PreferenceStore.Default.GetString(Key), out var placement) ? placement : null;

    /// <summary>
    /// Starts <see cref="Load"/> on a worker (its first read of the preference store costs
    /// milliseconds while the window opens) and returns what waits for its answer. Nothing may
    /// use the preference store until that answer has been taken.
    /// </summary>
    public static Func<WindowPlacement?> LoadInBackground()
    {
        var loading = Task.Run(Load);
        return () => loading.GetAwaiter().GetResult();
    }

    public static void Save(WindowPlacement placement) => PreferenceStore.Default.SetString(Key, placement.ToString());
}
