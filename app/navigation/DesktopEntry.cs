using System.Text;
using Engine.Platform;
using Engine.Storage;

namespace App.Navigation;

/// <summary>
/// The launcher entry of the desktop's applications menu (a .desktop file) and the app's icon,
/// written into the user's own data folders on request (<c>--install-desktop-entry</c>), so that
/// the app starts like any other program.
/// </summary>
public static class DesktopEntry
{
    public const string FileName = "caces.desktop";

    public const string IconName = "caces";

    /// <summary>The folder the desktop reads entries and icons from: $XDG_DATA_HOME, else ~/.local/share.</summary>
    public static string DataHome()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return string.IsNullOrWhiteSpace(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
    }

    /// <summary>The command that starts this copy of the app: its own executable, or dotnet with its assembly.</summary>
    public static string[] LaunchCommand()
    {
        string process = Environment.ProcessPath ?? "dotnet";
        string dll = Path.Combine(AppContext.BaseDirectory, "caces.dll");
        return Path.GetFileNameWithoutExtension(process) == "dotnet" ? [process, dll] : [process];
    }

    /// <summary>Writes the entry and the icon under <paramref name="dataHome"/>; returns the two paths written.</summary>
    public static (string Entry, string Icon) Install(string dataHome, string[] command, string iconSource)
    {
        string icon = Path.Combine(dataHome, "icons", "hicolor", "256x256", "apps", IconName + ".png");
        string entry = Path.Combine(dataHome, "applications", FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        AtomicFile.WriteAllBytes(icon, File.ReadAllBytes(iconSource));
        AtomicFile.WriteAllText(entry, Text(command));
        return (entry, icon);
    }

    /// <summary>The entry's text, starting <paramref name="command"/>.</summary>
    public static string Text(string[] command) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Name=" + Screens.StartScreen.Title + "\n" +
        "Comment=Préparation des tests théoriques CACES et AIPR\n" +
        "Exec=" + string.Join(' ', command.Select(Quote)) + "\n" +
        "Icon=" + IconName + "\n" +
        "Terminal=false\n" +
        "Categories=Education;\n";

    /// <summary>
    /// One argument of the Exec key: in double quotes, with «"», «`», «$» and «\» escaped by a
    /// backslash, then every backslash doubled as the key's string type asks, and «%» doubled.
    /// </summary>
    public static string Quote(string argument)
    {
        var quoted = new StringBuilder("\"");
        foreach (char c in argument)
        {
            if (c is '"' or '`' or '$' or '\\')
            {
                quoted.Append('\\');
            }

            quoted.Append(c);
        }

        quoted.Append('"');
        return quoted.ToString().Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "%%", StringComparison.Ordinal);
    }

    /// <summary>The command-line action: installs, says where, and returns the exit status.</summary>
    public static int RunFromCommandLine()
    {
        try
        {
            var (entry, icon) = Install(DataHome(), LaunchCommand(), Path.Combine(PlatformPaths.ResourcesPath, "images", "icon.png"));
            Console.WriteLine("Launcher entry written to " + entry);
            Console.WriteLine("Icon written to " + icon);
            return 0;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("The launcher entry could not be written: " + error.Message);
            return 1;
        }
    }
}
