using System.Diagnostics;
using Engine.Storage;
using Engine.Video;

namespace Engine.Audio;

/// <summary>
/// Text to speech through installed programs: <c>espeak-ng</c> speaks the text into WAV,
/// which <c>lame</c> (or else <c>ffmpeg</c>) encodes as mp3. The text goes to the speech
/// program on its standard input, never on a command line. Calls block their thread: run
/// them on the thread pool, never on the frame thread.
/// </summary>
public static class SpeechSynthesizer
{
    /// <summary>Longest text spoken, in characters; longer texts are refused.</summary>
    public const int MaxTextLength = 20_000;

    /// <summary>Whether the programs needed are installed.</summary>
    public static bool IsAvailable => FindSpeaker() != null && FindEncoder() != null;

    /// <summary>Speaks <paramref name="text"/> with the voice <paramref name="voice"/> (such as "fr-fr") and returns the mp3 bytes.</summary>
    /// <exception cref="InvalidOperationException">A program is missing, failed or gave no sound.</exception>
    /// <exception cref="ArgumentException">The text is empty or too long.</exception>
    public static byte[] Synthesize(string text, string voice, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Trim().Length == 0 || text.Length > MaxTextLength)
        {
            throw new ArgumentException($"A spoken text has 1 to {MaxTextLength} characters.", nameof(text));
        }

        string speaker = FindSpeaker() ?? throw new InvalidOperationException("espeak-ng is not installed.");
        var (encoder, encoderArgs) = FindEncoder() ?? throw new InvalidOperationException("No mp3 encoder (lame or ffmpeg) is installed.");

        // -b 1: the text is UTF-8; --stdin: read it from standard input; --stdout: WAV out.
        byte[] wav = Run(speaker, ["-v", voice, "-b", "1", "--stdin", "--stdout"], System.Text.Encoding.UTF8.GetBytes(text), cancel);
        if (wav.Length <= 44)
        {
            throw new InvalidOperationException("espeak-ng gave no sound.");
        }

        byte[] mp3 = Run(encoder, encoderArgs, wav, cancel);
        return mp3.Length > 0 ? mp3 : throw new InvalidOperationException("The mp3 encoder gave nothing.");
    }

    /// <summary>Speaks <paramref name="text"/> into the mp3 file <paramref name="path"/>, written whole then renamed into place.</summary>
    public static void SynthesizeToFile(string text, string voice, string path, CancellationToken cancel = default) =>
        AtomicFile.WriteAllBytes(path, Synthesize(text, voice, cancel));

    private static string? FindSpeaker() => VideoPlayer.FindProgram("espeak-ng");

    private static (string Program, string[] Args)? FindEncoder()
    {
        if (VideoPlayer.FindProgram("lame") is { } lame)
        {
            return (lame, ["--quiet", "-b", "48", "-", "-"]);
        }

        if (VideoPlayer.FindProgram("ffmpeg") is { } ffmpeg)
        {
            return (ffmpeg, ["-hide_banner", "-loglevel", "error", "-f", "wav", "-i", "pipe:0", "-codec:a", "libmp3lame", "-b:a", "48k", "-f", "mp3", "pipe:1"]);
        }

        return null;
    }

    private static byte[] Run(string program, string[] arguments, byte[] input, CancellationToken cancel)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException(Path.GetFileName(program) + " did not start.");
        using var kill = cancel.Register(() =>
        {
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // Already ended.
            }
        });

        // Input, output and errors move at the same time, so that no pipe fills up and blocks.
        var output = new MemoryStream();
        var reading = process.StandardOutput.BaseStream.CopyToAsync(output, cancel);
        var errors = process.StandardError.ReadToEndAsync(cancel);
        try
        {
            process.StandardInput.BaseStream.Write(input);
            process.StandardInput.Close();
        }
        catch (IOException)
        {
            // The program ended before reading everything; its exit code tells why.
        }

        Task.WaitAll([reading, errors], cancel);
        process.WaitForExit();
        cancel.ThrowIfCancellationRequested();
        if (process.ExitCode != 0)
        {
            string reason = errors.IsCompletedSuccessfully ? errors.GetAwaiter().GetResult().Trim() : "";
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed (exit code {process.ExitCode}){(reason.Length > 0 ? ": " + reason : "")}.");
        }

        return output.ToArray();
    }
}
