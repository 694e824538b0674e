using Engine.Audio;
using Engine.Bundles;
using Engine.Headless;
using Engine.Platform;
using Engine.Scenes;

namespace Engine.Tests;

public class AudioTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    [Theory]
    [InlineData("tone-0.5s-mono.mp3", 0.5, 22050, 1)]
    [InlineData("tone-1.2s-stereo.mp3", 1.2, 44100, 2)]
    public void An_mp3_decodes_with_its_length_without_a_device(string file, double seconds, int rate, int channels)
    {
        var clip = AudioClip.DecodeMp3(file, File.ReadAllBytes(Fixture(file)));

        Assert.NotNull(clip);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal((double)clip.FrameCount / rate, clip.Length, 9);
        // The decoder keeps the encoder's tag frame, delay and padding: at most four mp3 frames of silence.
        int frameSamples = rate < 32000 ? 576 : 1152;
        Assert.InRange(clip.Length, seconds, seconds + (4.0 * frameSamples / rate));
        Assert.Equal(clip.FrameCount * channels * clip.SampleSize / 8, clip.Samples.Length);
    }

    [Theory]
    [InlineData("")]
    [InlineData("<html><body>404 Not Found</body></html>")]
    [InlineData("\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0")]
    public void Bytes_that_are_not_an_mp3_give_no_clip_and_a_warning(string body)
    {
        using var capture = Log.Capture();

        var clip = AudioClip.DecodeMp3("x.mp3", System.Text.Encoding.UTF8.GetBytes(body));

        Assert.Null(clip);
        Assert.Contains(capture.Lines, l => l.Contains("'x.mp3'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_truncated_mp3_decodes_shorter_or_not_at_all()
    {
        var whole = File.ReadAllBytes(Fixture("tone-1.2s-stereo.mp3"));

        var half = AudioClip.DecodeMp3("half.mp3", whole[..(whole.Length / 2)]);

        Assert.True(half == null || half.Length < 0.8, $"half a file decoded as {half?.Length} s");
    }

    [Fact]
    public void A_bundle_gives_its_mp3_assets_as_clips_and_other_bytes_as_none()
    {
        var mp3 = File.ReadAllBytes(Fixture("tone-0.5s-mono.mp3"));
        using var bundle = AssetBundle.FromBytes("b", BundleFixtures.Zip(("audio/a1.mp3", mp3), ("bad.mp3", [1, 2, 3])));
        using var capture = Log.Capture();

        Assert.Equal(AudioClip.DecodeMp3("x", mp3)!.FrameCount, bundle.LoadAudioClip("a1.mp3")?.FrameCount);
        Assert.Null(bundle.LoadAudioClip("bad.mp3"));
        Assert.Contains(capture.Lines, l => l.Contains("'bad.mp3' of bundle 'b'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Playback_follows_the_frame_clock_with_or_without_a_device(bool withDevice)
    {
        var device = new RecordingDevice();
        var clip = AudioClip.LoadMp3(Fixture("tone-0.5s-mono.mp3"))!;
        var (host, output) = Start(withDevice ? device : null, 0.1f);

        output.Clip = clip;
        output.Play();
        var heard = new List<bool>();
        for (int i = 0; i < 8; i++)
        {
            heard.Add(output.IsPlaying);
            host.RunFrames(1);
        }

        // Playing for every frame that starts before the clip's length has passed, then not.
        int frames = (int)Math.Ceiling(clip.Length / 0.1);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i < frames), heard);
        Assert.Equal(withDevice ? ["play 1"] : [], device.Events);
    }

    [Fact]
    public void Stop_mute_and_a_new_play_reach_the_device()
    {
        var device = new RecordingDevice();
        var clip = AudioClip.LoadMp3(Fixture("tone-1.2s-stereo.mp3"))!;
        var (host, output) = Start(device, 0.1f);
        output.Clip = clip;

        output.Mute = true;
        output.Play();
        host.RunFrames(2);
        Assert.True(output.IsPlaying);
        Assert.Equal(0.2, output.Position, 5);
        output.Mute = false;
        output.Play();
        Assert.Equal(0, output.Position);
        output.Stop();

        Assert.False(output.IsPlaying);
        Assert.Equal(["play 0", "volume 1", "stop", "play 1", "stop"], device.Events);
    }

    [Fact]
    public void An_output_without_a_clip_plays_nothing_and_a_destroyed_one_is_silenced()
    {
        var device = new RecordingDevice();
        var (host, output) = Start(device, 0.1f);

        output.Play();
        Assert.False(output.IsPlaying);
        output.Clip = AudioClip.LoadMp3(Fixture("tone-1.2s-stereo.mp3"));
        output.Play();
        output.Object.Destroy();
        host.RunFrames(1);

        Assert.Equal(["play 1", "stop"], device.Events);
    }

    private static (HeadlessHost Host, AudioOutput Output) Start(IAudioDevice? device, float frameTime)
    {
        var scenes = new SceneRegistry();
        AudioOutput? output = null;
        scenes.Register("Sound", s => output = s.CreateObject("Speaker").AddComponent<AudioOutput>());
        var host = new HeadlessHost(scenes, 100, 100, frameTime);
        if (device != null)
        {
            host.Game.SetService(device);
        }

        host.Start("Sound");
        host.RunFrames(1);
        return (host, output!);
    }

    private sealed class RecordingDevice : IAudioDevice
    {
        public List<string> Events { get; } = [];

        public IAudioVoice Play(AudioClip clip, float volume)
        {
            Events.Add($"play {volume}");
            return new Voice(Events);
        }

        private sealed class Voice(List<string> events) : IAudioVoice
        {
            private bool stopped;

            public void Stop()
            {
                if (!stopped)
                {
                    events.Add("stop");
                    stopped = true;
                }
            }

            public void SetVolume(float volume) => events.Add($"volume {volume}");
        }
    }
}
