/*
 * Plays a real video through VideoPlayer on a headless host and checks the picture, the end report
 * and the failure path. The clip is made on the spot by ffmpeg, which must therefore be installed,
 * and lives in a temporary directory owned by the test instance.
 */
using System.Diagnostics;
using Engine.Ui;
using Engine.Video;

namespace Engine.Tests;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("caces-video-").FullName;

    /// <summary>
    /// xUnit creates a new instance for each test, so this removes only that test's directory.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_video_plays_its_frames_into_the_raw_image_and_reports_its_end()
    {
        string file = Path.Combine(dir, "bars.mp4");
        MakeVideo(file);
        VideoPlayer? player = null;
        RawImage? picture = null;
        var (host, _) = UiHost.Start(canvas =>
        {
            picture = canvas.AddComponent<RawImage>();
            player = canvas.AddComponent<VideoPlayer>();
        });
        int ended = 0;
        player!.Ended += () => ended++;
        player.Target = picture;
        player.Url = file;
        player.Prepare();
        player.Play();

        // The decoder runs at its own pace beside the stepped frames: each frame leaves it a
        // millisecond, so that a busy machine starting ffmpeg slowly does not run out of frames.
        host.RunUntil(() => ended > 0 || WaitForDecoder(), "the end of the video", 30_000);

        Assert.Equal(1, ended);
        Assert.False(player.Failed);
        Assert.False(player.IsPlaying);
        var texture = picture!.Texture!;
        Assert.Equal((64, 48), (texture.Width, texture.Height));
        // Samples the middle of eight 8-pixel columns, x = 4, 12 up to 60, on row 10; a blank or
        // single-coloured frame would yield one colour.
        var colours = Enumerable.Range(0, 8).Select(i => texture.GetPixel((i * 8) + 4, 10)).Distinct().Count();
        Assert.True(colours >= 4, "the frame does not show the test bars");
    }

    /// <summary>
    /// Always false, so in the condition above it only adds the pause, and only while the end is
    /// not yet reported.
    /// </summary>
    private static bool WaitForDecoder()
    {
        Thread.Sleep(1);
        return false;
    }

    [Fact]
    public void A_missing_file_fails_at_once_and_still_reports_the_end()
    {
        VideoPlayer? player = null;
        UiHost.Start(canvas => player = canvas.AddComponent<VideoPlayer>());
        int ended = 0;
        player!.Ended += () => ended++;
        player.Url = Path.Combine(dir, "none.mp4");

        // No frame is run after this call, so the failure and the end must both be reported from
        // within Prepare.
        player.Prepare();

        Assert.True(player.Failed);
        Assert.Equal(1, ended);
        player.Play();
        Assert.False(player.IsPlaying);
    }

    private static void MakeVideo(string file)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        // 0.4 s at 25 frames a second gives a clip of 10 frames.
        foreach (string a in new[] { "-v", "error", "-f", "lavfi", "-i", "testsrc=size=64x48:rate=25", "-t", "0.4", "-pix_fmt", "yuv420p", file })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Read before waiting for the exit: ffmpeg could otherwise block on a full error pipe and
        // never end.
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "ffmpeg could not make the test video: " + errors);
    }
}
