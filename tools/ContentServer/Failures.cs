namespace ContentServer;

/// <summary>The failures currently asked for, by script name ("all" for every script). Read and changed from several requests at once.</summary>
public sealed class Failures
{
    /// <summary>The names of the scripts that can be told to fail.</summary>
    public static readonly IReadOnlyList<string> Scripts = ["questions", "cours", "bundle-version", "bundle", "narration", "remote"];

    private readonly Dictionary<string, FailureMode> modes = new(StringComparer.Ordinal);

    /// <summary>The failure of <paramref name="script"/>: its own, else the one set for "all".</summary>
    public FailureMode For(string script)
    {
        lock (modes)
        {
            return modes.TryGetValue(script, out var mode) ? mode : modes.GetValueOrDefault("all", FailureMode.None);
        }
    }

    /// <summary>Sets the failure of a script, or of "all" (which clears the scripts' own).</summary>
    /// <exception cref="ArgumentException">Not a script name.</exception>
    public void Set(string script, FailureMode mode)
    {
        if (script != "all" && !Scripts.Contains(script))
        {
            throw new ArgumentException($"'{script}' is not a script; use one of: all, {string.Join(", ", Scripts)}.", nameof(script));
        }

        lock (modes)
        {
            if (script == "all")
            {
                modes.Clear();
            }

            modes[script] = mode;
        }
    }

    /// <summary>Parses "MODE" or "MODE:SCRIPT" (modes: none, http500, stall, bad).</summary>
    /// <exception cref="ArgumentException">An unknown mode or script.</exception>
    public void Parse(string text)
    {
        string[] parts = text.Split(':', 2);
        Set(parts.Length > 1 ? parts[1] : "all", ParseMode(parts[0]));
    }

    /// <exception cref="ArgumentException">An unknown mode.</exception>
    public static FailureMode ParseMode(string text) => text switch
    {
        "none" => FailureMode.None,
        "http500" => FailureMode.Http500,
        "stall" => FailureMode.Stall,
        "bad" => FailureMode.BadBody,
        _ => throw new ArgumentException($"'{text}' is not a failure mode; use none, http500, stall or bad."),
    };
}
