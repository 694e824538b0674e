using System.Text;

namespace Engine.Platform;

/// <summary>
/// Plain log lines ("[info] …", "[warning] …", "[error] …") to standard error and, once
/// <see cref="OpenFile"/> was called, to a log file. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<List<string>?> CaptureTarget = new();
    private static StreamWriter? file;

    /// <summary>When false, nothing goes to standard error (the file and captures still get the lines).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    /// <summary>Appends every later line to <paramref name="path"/> (created with its folder).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
    }

    /// <summary>Closes the log file, if any.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>
    /// Records the messages logged by the current logical call flow until the returned
    /// handle is disposed (used by tests to read what was logged).
    /// </summary>
    public static LogCapture Capture()
    {
        var lines = new List<string>();
        var previous = CaptureTarget.Value;
        CaptureTarget.Value = lines;
        return new LogCapture(lines, () => CaptureTarget.Value = previous);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(string message, Exception error) => Write(LogLevel.Error, message + ": " + error);

    public static void Write(LogLevel level, string message)
    {
        string line = "[" + level.ToString().ToLowerInvariant() + "] " + message;
        CaptureTarget.Value?.Add(message);
        lock (Gate)
        {
            if (WriteToStandardError)
            {
                Console.Error.WriteLine(line);
            }

            file?.WriteLine(line);
        }
    }
}
