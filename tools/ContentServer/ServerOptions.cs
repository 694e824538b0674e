/*
 * Gathers the server's settings from three layers: property defaults, then environment variables,
 * then command-line flags. Parse applies them in that order, so a later layer replaces an earlier
 * one, and it throws ArgumentException on the first flag it cannot accept. The resulting object is
 * handed to ReferenceServer, which keeps it and goes on reading it while requests are served.
 */
using System.Collections;
using System.Globalization;

namespace ContentServer;

/// <summary>
/// What the server serves and how. Keys and path codes default to the app's built-in values
/// and read the same environment variables as the app (CACES_CONTENT_SERVER_KEY, …), so that
/// one environment configures both; command-line flags win.
/// </summary>
public sealed class ServerOptions
{
    public const string Usage = """
        Usage: dotnet run --project tools/ContentServer -- [options]
          --urls URL              address to listen on (default http://127.0.0.1:5080)
          --data DIR              update sets, media and remote settings (default: the data folder shipped with the server)
          --app NAME              app name in the script paths (default caces)
          --content-key KEY       "auth" of the content scripts (default: CACES_CONTENT_SERVER_KEY, else the app's built-in key)
          --narration-key KEY     "auth" of the narration script (default: CACES_NARRATION_SERVER_KEY, else the app's built-in key)
          --narration-cache DIR   folder of the clips made (default: caces-narration-cache in the temporary folder)
          --max-body BYTES        largest request body accepted (default 65536)
          --fail MODE[:SCRIPT]    fail a script (or all): none, http500, stall, bad; scripts: questions, cours, bundle-version, bundle, narration, remote
          --stall-seconds N       how long a stalled answer waits (default 30)
          --admin-key KEY         enables POST /admin/fail (fields auth, mode, script) with this key
        """;

    public string Urls { get; set; } = "http://127.0.0.1:5080";

    public string DataFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// Part of the script, bundle and remote settings addresses, so a client must use the same name
    /// or its requests match no route.
    /// </summary>
    public string AppName { get; set; } = "caces";

    public string ContentKey { get; set; } = "Qw7rTmZp2xVn8bHs5yKe3Lu";

    public string NarrationKey { get; set; } = "Hp4tWq9zLm2xBc7Ny";

    public string ContentDirectory { get; set; } = "Pb6nVr2tMy8Q";

    public string QuestionsScriptCode { get; set; } = "b72KLUW8H";

    public string BundleScriptCode { get; set; } = "7pz58mwqrtgy";

    public string NarrationDirectory { get; set; } = "9kTq7WmE";

    public string NarrationCache { get; set; } = Path.Combine(Path.GetTempPath(), "caces-narration-cache");

    /// <summary>
    /// Counts the encoded body, not the text in it: in a URL-encoded form "é" takes six bytes,
    /// "%C3%A9".
    /// </summary>
    public long MaxBodyBytes { get; set; } = 65536;

    /// <summary>
    /// May hold a fraction when set from code; the command-line flag takes whole seconds only.
    /// </summary>
    public float StallSeconds { get; set; } = 30;

    /// <summary>
    /// Null keeps the admin endpoint off, and it then answers 404.
    /// </summary>
    public string? AdminKey { get; set; }

    /// <summary>
    /// One shared instance: Parse fills it from "--fail", and the running server reads and changes
    /// it.
    /// </summary>
    public Failures Failures { get; } = new();

    /// <summary>Base of the content scripts: "/" + directory + "/scripts/permis" + app name.</summary>
    public string ScriptsPath => "/" + ContentDirectory + "/scripts/permis" + AppName;

    /// <summary>The options of a command line, over the environment's.</summary>
    /// <exception cref="ArgumentException">An unknown flag or a bad value.</exception>
    public static ServerOptions Parse(IReadOnlyList<string> args, IDictionary environment)
    {
        var o = new ServerOptions();
        // Env returns null for an unset or empty variable, so the default stays in place.
        o.ContentKey = Env(environment, "CACES_CONTENT_SERVER_KEY") ?? o.ContentKey;
        o.NarrationKey = Env(environment, "CACES_NARRATION_SERVER_KEY") ?? o.NarrationKey;
        o.ContentDirectory = Env(environment, "CACES_CONTENT_SERVER_DIRECTORY") ?? o.ContentDirectory;
        o.QuestionsScriptCode = Env(environment, "CACES_QUESTIONS_SCRIPT_CODE") ?? o.QuestionsScriptCode;
        o.BundleScriptCode = Env(environment, "CACES_BUNDLE_SCRIPT_CODE") ?? o.BundleScriptCode;
        o.NarrationDirectory = Env(environment, "CACES_NARRATION_DIRECTORY") ?? o.NarrationDirectory;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            // Takes the next argument and moves the loop's own index past it. For "--max-body
            // 1000" at index 0, it reads index 1 and the loop goes on at 2; a flag in last place
            // throws.
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{flag} needs a value.");
            switch (flag)
            {
                case "--urls": o.Urls = Value(); break;
                // A relative folder is resolved against the current directory now, so a later
                // change of directory does not move it.
                case "--data": o.DataFolder = Path.GetFullPath(Value()); break;
                case "--app": o.AppName = Value(); break;
                case "--content-key": o.ContentKey = Value(); break;
                case "--narration-key": o.NarrationKey = Value(); break;
                case "--narration-cache": o.NarrationCache = Path.GetFullPath(Value()); break;
                case "--max-body": o.MaxBodyBytes = Number(flag, Value()); break;
                case "--stall-seconds": o.StallSeconds = Number(flag, Value()); break;
                // Unlike the other flags, this one adds up when repeated, and order matters.
                // "--fail stall --fail none:bundle" stalls every script except bundle; the reverse
                // order stalls bundle too, because setting "all" clears the single settings.
                case "--fail": o.Failures.Parse(Value()); break;
                case "--admin-key": o.AdminKey = Value(); break;
                default: throw new ArgumentException($"Unknown option '{flag}'.");
            }
        }

        return o;
    }

    /// <summary>
    /// The pattern also covers a missing name, for which the dictionary gives null.
    /// </summary>
    private static string? Env(IDictionary environment, string name) => environment[name] is string { Length: > 0 } value ? value : null;

    /// <summary>
    /// Accepts plain digits only, so "0", "-5", "1.5" and "1 000" are refused, as is a number too
    /// large for a long.
    /// </summary>
    private static long Number(string flag, string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n > 0 ? n : throw new ArgumentException($"{flag} needs a positive whole number.");
}
