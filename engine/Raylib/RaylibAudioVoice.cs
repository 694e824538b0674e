using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>A clip loaded into the sound device and playing.</summary>
internal sealed class RaylibAudioVoice : IAudioVoice
{
    private readonly Action<RaylibAudioVoice> released;
    private Sound sound;
    private bool stopped;

    private RaylibAudioVoice(Sound sound, Action<RaylibAudioVoice> released)
    {
        this.sound = sound;
        this.released = released;
    }

    /// <summary>Whether the device is still sounding it.</summary>
    public bool IsHeard => !stopped && RL.IsSoundPlaying(sound);

    /// <summary>Seconds of sound the device holds for it (after its own resampling); 0 once stopped.</summary>
    internal double DeviceLength => stopped || sound.Stream.SampleRate == 0 ? 0 : sound.FrameCount / (double)sound.Stream.SampleRate;

    public static unsafe RaylibAudioVoice Start(AudioClip clip, float volume, Action<RaylibAudioVoice> released)
    {
        Sound sound;
        fixed (byte* data = clip.Samples)
        {
            // The device copies the samples into its own buffer, so the pinned array can move afterwards.
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = (uint)clip.SampleSize,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = RL.LoadSoundFromWave(wave);
        }

        RL.SetSoundVolume(sound, volume);
        RL.PlaySound(sound);
        return new RaylibAudioVoice(sound, released);
    }

    public void Stop()
    {
        if (stopped)
        {
            return;
        }

        stopped = true;
        RL.StopSound(sound);
        RL.UnloadSound(sound);
        sound = default;
        released(this);
    }

    public void SetVolume(float volume)
    {
        if (!stopped)
        {
            RL.SetSoundVolume(sound, volume);
        }
    }
}
