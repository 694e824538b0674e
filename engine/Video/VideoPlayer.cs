using System.Diagnostics;
using System.Globalization;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace Engine.Video;

/// <summary>
/// Plays a video file into a <see cref="RawImage"/> through the <c>ffmpeg</c> program (and
/// <c>ffprobe</c> for its size), at <see cref="FrameRate"/> frames per second of the frame
/// clock; the picture only, without sound. Without the programs, or for a file they cannot
/// read, <see cref="Failed"/> is set and <see cref="Ended"/> is raised at once so that the
/// caller can go on.
/// </summary>
public sealed class VideoPlayer : SceneComponent
{
    private const int MaxSide = 640;
    private Process? decoder;
    private Task<(int Width, int Height)?>? probe;
    private Task<int>? pendingRead;
    private byte[] buffer = [];
    private int filled;
    private int width;
    private int height;
    private double startedAt;
    private int framesShown;
    private bool playing;

    /// <summary>The file to play.</summary>
    public string? Url { get; set; }

    /// <summary>Where the frames are drawn.</summary>
    public RawImage? Target { get; set; }

    public float FrameRate { get; set; } = 25;

    /// <summary>True once the size of the file is known and <see cref="Play"/> can start at once.</summary>
    public bool IsPrepared { get; private set; }

    public bool IsPlaying => playing;

    /// <summary>True when the video cannot be played (no ffmpeg, missing or unreadable file).</summary>
    public bool Failed { get; private set; }

    /// <summary>Raised once when the last frame has been shown or the video failed.</summary>
    public event Action? Ended;

    /// <summary>The path of a program on the PATH, or null.</summary>
    public static string? FindProgram(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (string candidate in new[] { name, name + ".exe" })
            {
                string path = Path.Combine(dir, candidate);
                if (File.Exists(path))
                {
                    return path;
                }
            }
        }

        return null;
    }

    /// <summary>Starts reading the file's size (in the background); <see cref="IsPrepared"/> follows.</summary>
    public void Prepare()
    {
        Stop();
        IsPrepared = false;
        Failed = false;
        string? ffprobe = FindProgram("ffprobe");
        if (Url == null || !File.Exists(Url) || ffprobe == null || FindProgram("ffmpeg") == null)
        {
            Fail(Url == null || !File.Exists(Url) ? $"video file '{Url}' not found" : "ffmpeg is not installed");
            return;
        }

        string file = Url;
        probe = Task.Run(() => Probe(ffprobe, file));
    }

    /// <summary>Starts playing when prepared (else as soon as it is).</summary>
    public void Play()
    {
        if (Failed)
        {
            return;
        }

        playing = true;
        if (IsPrepared && decoder == null)
        {
            StartDecoder();
        }
    }

    public void Stop()
    {
        playing = false;
        if (decoder != null)
        {
            try
            {
                if (!decoder.HasExited)
                {
                    decoder.Kill();
                }
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }

            decoder.Dispose();
            decoder = null;
        }

        pendingRead = null;
    }

    protected internal override void Update()
    {
        if (probe is { IsCompleted: true })
        {
            var size = probe.IsCompletedSuccessfully ? probe.GetAwaiter().GetResult() : null;
            probe = null;
            if (size == null)
            {
                Fail($"ffprobe could not read '{Url}'");
                return;
            }

            (width, height) = Fit(size.Value.Width, size.Value.Height);
            IsPrepared = true;
            if (playing)
            {
                StartDecoder();
            }
        }

        if (decoder == null || !playing)
        {
            return;
        }

        int due = (int)((Clock.Time - startedAt) * FrameRate) + 1;
        while (framesShown < due)
        {
            if (pendingRead == null)
            {
                pendingRead = decoder.StandardOutput.BaseStream.ReadAsync(buffer, filled, buffer.Length - filled);
            }

            if (!pendingRead.IsCompleted)
            {
                return;
            }

            int read = pendingRead.IsCompletedSuccessfully ? pendingRead.GetAwaiter().GetResult() : 0;
            pendingRead = null;
            if (read <= 0)
            {
                Stop();
                Ended?.Invoke();
                return;
            }

            filled += read;
            if (filled == buffer.Length)
            {
                filled = 0;
                framesShown++;
                Target?.SetFrame(width, height, (byte[])buffer.Clone());
            }
        }
    }

    protected internal override void OnDestroy() => Stop();

    private static (int, int)? Probe(string ffprobe, string file)
    {
        var start = new ProcessStartInfo(ffprobe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height", "-of", "csv=p=0", file })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start);
        if (process == null)
        {
            return null;
        }

        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var parts = output.Trim().Split(',');
        return parts.Length >= 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out int w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int h) && w > 0 && h > 0
            ? (w, h)
            : null;
    }

    private static (int, int) Fit(int w, int h)
    {
        float scale = Math.Min(1f, MaxSide / (float)Math.Max(w, h));
        return (Math.Max(2, (int)(w * scale) / 2 * 2), Math.Max(2, (int)(h * scale) / 2 * 2));
    }

    private void StartDecoder()
    {
        var start = new ProcessStartInfo(FindProgram("ffmpeg")!) { RedirectStandardOutput = true, RedirectStandardError = false, UseShellExecute = false };
        foreach (string a in new[] { "-v", "quiet", "-i", Url!, "-an", "-vf", $"scale={width}:{height}", "-r", FrameRate.ToString(CultureInfo.InvariantCulture), "-f", "rawvideo", "-pix_fmt", "rgba", "-" })
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            decoder = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception error)
        {
            Fail("ffmpeg did not start: " + error.Message);
            return;
        }

        buffer = new byte[width * height * 4];
        filled = 0;
        framesShown = 0;
        startedAt = Clock.Time;
    }

    private void Fail(string why)
    {
        Log.Warning("Video not played: " + why);
        Failed = true;
        playing = false;
        Ended?.Invoke();
    }
}
