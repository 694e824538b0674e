using Engine.Platform;
using Engine.Scenes;

namespace App.Data;

/// <summary>
/// Messages the user must see about his data (a damaged file kept aside, a save that failed).
/// Shown at once in the alert dialog when the engine runs; told before it runs (the save
/// record loads during start-up), they wait for <see cref="ShowPending"/>. Main thread only.
/// </summary>
public static class Notices
{
    private static readonly List<(string Title, string Message)> Pending = [];

    /// <summary>Messages not shown yet (tests).</summary>
    public static IReadOnlyList<(string Title, string Message)> Waiting => Pending;

    /// <summary>Shows the message, or keeps it for <see cref="ShowPending"/> when no engine runs.</summary>
    public static void Tell(string title, string message)
    {
        Log.Warning($"Told the user: {title}: {message.Replace('\n', ' ')}");
        if (Game.Current == null)
        {
            Pending.Add((title, message));
            return;
        }

        Commun.MessageBox(title, message, Localisation.Get("other_ok"), null);
    }

    /// <summary>Shows the messages kept while no engine ran (start-up calls it once the engine runs).</summary>
    public static void ShowPending()
    {
        if (Game.Current == null)
        {
            return;
        }

        var waiting = Pending.ToList();
        Pending.Clear();
        foreach (var (title, message) in waiting)
        {
            Commun.MessageBox(title, message, Localisation.Get("other_ok"), null);
        }
    }

    /// <summary>Forgets the waiting messages (tests).</summary>
    internal static void Forget() => Pending.Clear();
}
