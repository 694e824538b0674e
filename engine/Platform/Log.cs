using System.Text;

namespace Engine.Platform;

/// <summary>
/// Plain log lines ("[info] …", "[warning] …", "[error] …") to standard error and, once
/// <see cref="OpenFile"/> was called, to a log file. Safe to call from any thread. Logging
/// never throws: a log file that cannot be opened or written (full disk, read-only folder) is
/// dropped with one line on standard error, and the app goes on.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<List<string>?> CaptureTarget = new();
    private static StreamWriter? file;

    /// <summary>When false, nothing goes to standard error (the file and captures still get the lines).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    /// <summary>Appends every later line to <paramref name="path"/> (created with its folder); false when it cannot be opened.</summary>
    public static bool OpenFile(string path)
    {
        lock (Gate)
        {
            DropFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
                return true;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                TryStandardError("[warning] The log file " + path + " cannot be opened (" + error.Message + "); logging to standard error only.");
                return false;
            }
        }
    }

    /// <summary>Closes the log file, if any.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            DropFile();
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
                TryStandardError(line);
            }

            if (file == null)
            {
                return;
            }

            try
            {
                file.WriteLine(line);
            }
            catch (Exception error) when (error is IOException or ObjectDisposedException)
            {
                // A full disk must not end the app at its next log line: the file is given up.
                DropFile();
                TryStandardError("[warning] The log file cannot be written (" + error.Message + "); logging to standard error only.");
            }
        }
    }

    private static void DropFile()
    {
        var old = file;
        file = null;
        try
        {
            old?.Dispose();
        }
        catch (IOException)
        {
            // Its buffered line could not be flushed either; nothing more to do with it.
        }
    }

    private static void TryStandardError(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }
}
