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

    public static void Save(WindowPlacement placement) => PreferenceStore.Default.SetString(Key, placement.ToString());
}
