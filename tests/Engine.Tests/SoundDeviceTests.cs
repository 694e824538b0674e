using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Headless;
using Engine.Raylib;
using Engine.Scenes;

namespace Engine.Tests;

/// <summary>
/// The real sound device path, on a machine without a sound card: the system's sound library
/// (ALSA, present wherever ffmpeg is) is pointed at its "null" output, which takes the samples
/// and plays them nowhere.
/// </summary>
public class SoundDeviceTests
{
    [Fact]
    public void Clips_play_stop_and_mute_on_the_sound_device_and_keep_frame_clock_time()
    {
        string config = Path.Combine(TestFiles.TempFolder(), "asound.conf");
        File.WriteAllText(config, "</usr/share/alsa/alsa.conf>\npcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // The sound library reads the process environment of the C runtime, which .NET's own setter does not change.
        Assert.Equal(0, SetEnv("ALSA_CONFIG_PATH", config, 1));
        var clip = AudioClip.LoadMp3(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-1.2s-stereo.mp3"))!;

        using var device = RaylibAudioDevice.TryOpen();

        Assert.NotNull(device);
        // The null output swallows samples at once, so "still sounding" cannot be watched here; what the
        // device was handed can: the clip's samples, resampled to the device's rate, last as long as the clip.
        var voice = (RaylibAudioVoice)device.Play(clip, 1f);
        Assert.Equal(clip.Length, voice.DeviceLength, 3);
        voice.SetVolume(0f);
        voice.Stop();
        Assert.Equal(0, voice.DeviceLength);

        var scenes = new SceneRegistry();
        AudioOutput? output = null;
        scenes.Register("Sound", s => output = s.CreateObject("Speaker").AddComponent<AudioOutput>());
        var host = new HeadlessHost(scenes, 100, 100, 0.1f);
        host.Game.SetService<IAudioDevice>(device);
        host.Start("Sound");
        output!.Clip = clip;
        output.Mute = true;
        output.Play();
        output.Mute = false;
        int frames = 0;
        while (output.IsPlaying)
        {
            host.RunFrames(1);
            frames++;
        }

        Assert.Equal((int)Math.Ceiling(clip.Length / 0.1), frames);
        output.Play();
        output.Object.Destroy();
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
