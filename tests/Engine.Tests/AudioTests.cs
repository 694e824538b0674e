/*
 * Checks the audio path from MP3 bytes to playback without a sound card. The decoding tests
 * compare AudioClip with the known length of fixture tones, with ffmpeg's output and with damaged
 * or foreign bytes. The playback tests use Start to place an AudioOutput in a headless host whose
 * frame time is fixed, and a RecordingDevice that lists the calls it receives. Playback position
 * follows the frames, so the tests never wait for real sound.
 */
using Engine.Audio;
using Engine.Bundles;
using Engine.Headless;
using Engine.Platform;
using Engine.Scenes;

namespace Engine.Tests;

public class AudioTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    /// <summary>
    /// Expected lengths are 0.5 × 22,050 = 11,025 frames and 1.2 × 44,100 = 52,920 frames, a frame
    /// holding one sample for each channel.
    /// </summary>
    [Theory]
    [InlineData("tone-0.5s-mono.mp3", 0.5, 22050, 1)]
    [InlineData("tone-1.2s-stereo.mp3", 1.2, 44100, 2)]
    public void An_mp3_decodes_to_exactly_its_sound_without_a_device(string file, double seconds, int rate, int channels)
    {
        var clip = AudioClip.DecodeMp3(file, File.ReadAllBytes(Fixture(file)));

        Assert.NotNull(clip);
        Assert.Equal((rate, channels), (clip.SampleRate, clip.Channels));
        // The encoder's delay and padding are cut: the tone's own length, to the sample.
        Assert.Equal((int)Math.Round(seconds * rate), clip.FrameCount);
        Assert.Equal(seconds, clip.Length, 9);
        // SampleSize is in bits and Samples in bytes, hence the division by 8.
        Assert.Equal(clip.FrameCount * channels * clip.SampleSize / 8, clip.Samples.Length);
    }

    [Fact]
    public void The_trimmed_samples_line_up_with_a_reference_decoder()
    {
        string file = Fixture("tone-0.5s-mono.mp3");
        var clip = AudioClip.LoadMp3(file)!;
        var reference = ReferenceDecode(file);

        var ours = Floats(clip);
        // Lengths are compared first because Zip stops at the shorter array and would hide missing
        // samples.
        Assert.Equal(reference.Length, ours.Length);
        // One sample of shift on this tone moves values by about 0.015; decoders differ by far less.
        Assert.True(ours.Zip(reference).Max(p => Math.Abs(p.First - p.Second)) < 0.003, "samples do not line up");
    }

    [Fact]
    public void A_file_without_an_encoder_tag_keeps_every_decoded_sample()
    {
        var data = File.ReadAllBytes(Fixture("tone-0.5s-mono.mp3"));
        // Read while the tag is intact: its frame count gives the expected length once the name is
        // spoilt below. Only the array in memory is changed, not the fixture.
        var info = Mp3Gapless.Read(data)!.Value;
        // Blank the tag's name: it is then an ordinary silent frame that stays.
        int at = data.AsSpan().IndexOf("Info"u8);
        data[at] = (byte)'X';

        var clip = AudioClip.DecodeMp3("untagged.mp3", data)!;

        // The one frame more is the tag's own, now decoded as sound, and no delay or padding is
        // cut.
        Assert.Equal((info.AudioFrames + 1) * info.SamplesPerFrame, clip.FrameCount);
    }

    /// <summary>
    /// An empty body, a web page and a run of zero bytes must all give null without throwing, with
    /// a logged line that names the clip.
    /// </summary>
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

        // Both outcomes are accepted, as decoding may give up or stop early. The limit of 0.8 s
        // lies between half the tone, 0.6 s, and its full 1.2 s.
        Assert.True(half == null || half.Length < 0.8, $"half a file decoded as {half?.Length} s");
    }

    [Fact]
    public void A_bundle_gives_its_mp3_assets_as_clips_and_other_bytes_as_none()
    {
        var mp3 = File.ReadAllBytes(Fixture("tone-0.5s-mono.mp3"));
        using var bundle = AssetBundle.FromBytes("b", TestFiles.Zip(("audio/a1.mp3", mp3), ("bad.mp3", [1, 2, 3])));
        using var capture = Log.Capture();

        // Asked for without its folder, the entry is still found, and it must decode to the same
        // length as the bytes given directly.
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
            // Noted before the frame runs: entry i tells whether sound is playing after i frames
            // of 0.1 s. For the 0.5 s clip that is true for 0 to 4 and false from 5 on.
            heard.Add(output.IsPlaying);
            host.RunFrames(1);
        }

        // Playing for every frame that starts before the clip's length has passed, then not.
        int frames = (int)Math.Ceiling(clip.Length / 0.1);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i < frames), heard);
        // The device hears of the start only; a clip that reaches its end by itself sends no
        // "stop".
        Assert.Equal(withDevice ? ["play 1"] : [], device.Events);
    }

    [Fact]
    public void Stop_mute_and_a_new_play_reach_the_device()
    {
        var device = new RecordingDevice();
        var clip = AudioClip.LoadMp3(Fixture("tone-1.2s-stereo.mp3"))!;
        var (host, output) = Start(device, 0.1f);
        output.Clip = clip;

        // Muted playback still starts on the device, at volume 0, and its position moves on by 0.1
        // s a frame. Unmuting changes the volume of the running voice, and playing again stops
        // that voice before a new one starts from 0.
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

        // Without a clip the call does nothing, so the first event recorded comes from the second
        // Play.
        output.Play();
        Assert.False(output.IsPlaying);
        output.Clip = AudioClip.LoadMp3(Fixture("tone-1.2s-stereo.mp3"));
        output.Play();
        output.Object.Destroy();
        // Gives the host a frame to carry out the destruction before the events are checked.
        host.RunFrames(1);

        Assert.Equal(["play 1", "stop"], device.Events);
    }

    /// <summary>
    /// Passing null registers no audio service at all, which is the case of a machine without a
    /// device. The service is set before the scene starts, and the scene's builder hands the output
    /// back through the captured variable.
    /// </summary>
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

    /// <summary>
    /// Stands in for the sound card. Each voice writes to the device's own list, so the events of
    /// successive voices appear in the order of the calls.
    /// </summary>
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
            /// <summary>
            /// Makes a repeated Stop count once, so each "stop" in the list stands for one voice
            /// that ended.
            /// </summary>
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

    /// <summary>
    /// Brings either sample format to floats so that it can be compared with ffmpeg's output;
    /// dividing by 32768 maps 16-bit values to -1 up to just under 1.
    /// </summary>
    private static float[] Floats(AudioClip clip) => clip.SampleSize switch
    {
        32 => System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(clip.Samples).ToArray(),
        16 => System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(clip.Samples).ToArray().Select(s => s / 32768f).ToArray(),
        _ => throw new NotSupportedException($"{clip.SampleSize}-bit samples"),
    };

    /// <summary>The file decoded by ffmpeg (which honours the encoder tag) as 32-bit float samples.</summary>
    private static float[] ReferenceDecode(string file)
    {
        // Needs ffmpeg on the path. The final "-" sends the raw samples to standard output instead
        // of a file.
        var start = new System.Diagnostics.ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-i", file, "-f", "f32le", "-" })
        {
            start.ArgumentList.Add(a);
        }

        using var process = System.Diagnostics.Process.Start(start)!;
        using var output = new MemoryStream();
        // The output is read to its end before waiting: ffmpeg would otherwise block on a full
        // pipe and never exit.
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        return System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(output.ToArray()).ToArray();
    }
}
