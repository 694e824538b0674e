/*
 * Turns the argument array into one CommandLine object that Program.Main reads to choose what to
 * run. Parse walks the arguments once, filling properties that only this class can set, and throws
 * ArgumentException at the first bad one; Main then prints the message with Usage and exits with
 * status 2. Parse does not check how options combine: Main settles that by its order of tests,
 * with help first, then the content build, the desktop entry, the headless run and the window. An
 * option given twice keeps its last value.
 */
using System.Globalization;

namespace App;

/// <summary>The app's command-line options.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Main prints this to standard output for help and to standard error after a bad option. It is
    /// plain text apart from the switch in Parse, so a new option or a changed minimum size must be
    /// written here too.
    /// </summary>
    public const string Usage =
        "Usage: caces [--data DIR] [--size WIDTHxHEIGHT] [--headless FRAMES] [--frames N] [--screenshot FILE.png] [--screenshot-frame N] [--script FILE] [--scene NAME [--family ID]] [--install-desktop-entry]\n" +
        "  --data DIR            folder of the user's data (default $CACES_DATA_DIR, else $XDG_DATA_HOME/caces)\n" +
        "  --size WxH            initial window size in pixels, at least 360x480 (default: as the window was last left, else portrait fitting the screen)\n" +
        "  --headless FRAMES     run FRAMES frames without a window, then stop\n" +
        "  --frames N            stop the window after N frames\n" +
        "  --screenshot FILE     save a PNG of the window (at frame 60, or --screenshot-frame)\n" +
        "  --script FILE         play the user steps of FILE in the window (see InputScript)\n" +
        "  --scene NAME          open this scene after start-up instead of the menu (QCMCode, QCMEntrainementCode, QCMAiprCode: a test is drawn)\n" +
        "  --family ID           with --scene: the chosen family (r489, r486, r485, r482, aipro, aipre, aiprc)\n" +
        "  --build-content CONTENT OUT  build the shipped databases from the content folder into OUT, then stop\n" +
        "  --install-desktop-entry  add the app to the desktop's applications menu (an entry and the icon in $XDG_DATA_HOME), then stop";

    /// <summary>
    /// Null lets Main fall back to CACES_DATA_DIR, then to the platform's default folder.
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>The window size asked for, or none: the remembered one, or a portrait window that fits the screen.</summary>
    public int? Width { get; private set; }

    /// <summary>
    /// Set together with Width, so both are null or both hold a value; a headless run replaces null
    /// with 540x960.
    /// </summary>
    public int? Height { get; private set; }

    /// <summary>Write a launcher entry and the icon into the user's desktop folders, then stop.</summary>
    public bool InstallDesktopEntry { get; private set; }

    /// <summary>
    /// Zero means the option was absent, since PositiveInt refuses 0; Main then opens a window.
    /// </summary>
    public int HeadlessFrames { get; private set; }

    public int MaxFrames { get; private set; }

    public string? Screenshot { get; private set; }

    public int ScreenshotFrame { get; private set; } = 60;

    public bool Help { get; private set; }

    public string? Scene { get; private set; }

    /// <summary>
    /// Main passes it on only when Scene is set; alone it changes nothing.
    /// </summary>
    public string? Family { get; private set; }

    /// <summary>A file of user steps for the window, or none.</summary>
    public string? Script { get; private set; }

    /// <summary>The content folder and the output folder of a database build, or none.</summary>
    public (string Content, string Out)? BuildContent { get; private set; }

    /// <summary>Parses the options; throws <see cref="ArgumentException"/> with a clear message on a bad one.</summary>
    public static CommandLine Parse(string[] args)
    {
        var options = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Moves the loop's own index, so the value is not read again as an option. The next
            // argument is taken whatever it looks like: "--data --help" sets DataDir to "--help".
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{arg} needs a value.");
            switch (arg)
            {
                case "--data":
                    options.DataDir = Value();
                    break;
                case "--size":
                    var parts = Value().Split('x', 'X');
                    var (minWidth, minHeight) = Engine.Raylib.RaylibHostOptions.MinimumSize;
                    // The length test comes first so that parts[1] exists: "540" gives one part
                    // and "540x960x2" three, and both are refused.
                    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out int w) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out int h) || w < minWidth || h < minHeight)
                    {
                        throw new ArgumentException($"--size takes WIDTHxHEIGHT, at least {minWidth}x{minHeight} pixels, such as 540x960.");
                    }

                    options.Width = w;
                    options.Height = h;
                    break;
                case "--headless":
                    options.HeadlessFrames = PositiveInt(arg, Value());
                    break;
                case "--frames":
                    options.MaxFrames = PositiveInt(arg, Value());
                    break;
                case "--screenshot":
                    options.Screenshot = Value();
                    break;
                case "--screenshot-frame":
                    options.ScreenshotFrame = PositiveInt(arg, Value());
                    break;
                case "--script":
                    options.Script = Value();
                    break;
                case "--build-content":
                    // Tuple items are evaluated left to right, so the first argument is the
                    // content folder and the second the output.
                    options.BuildContent = (Value(), Value());
                    break;
                case "--scene":
                    options.Scene = Value();
                    break;
                case "--family":
                    options.Family = Value();
                    break;
                case "--install-desktop-entry":
                    options.InstallDesktopEntry = true;
                    break;
                // Parsing goes on after this, so a bad option later in the line still throws and
                // no help is shown on standard output.
                case "--help" or "-h":
                    options.Help = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{arg}'.");
            }
        }

        return options;
    }

    /// <summary>
    /// Accepts "60"; refuses "0", "-5", "1.5" and numbers too large for an int.
    /// </summary>
    private static int PositiveInt(string option, string value) =>
        int.TryParse(value, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new ArgumentException($"{option} takes a positive whole number.");
}
