using Engine.Scenes;

namespace Engine.Audio;

/// <summary>
/// Plays one clip at a time. Whether it is playing and how far it has got follow the frame
/// clock, never the sound device, so a machine without sound times playback exactly like
/// one with it; the device, when the host opened one, only makes the clip heard.
/// </summary>
public sealed class AudioOutput : SceneComponent
{
    private IAudioVoice? voice;
    private AudioClip? current;
    private double startedAt;
    private bool mute;

    /// <summary>The clip that <see cref="Play"/> starts.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Silences the output; timing goes on unchanged.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            voice?.SetVolume(value ? 0f : 1f);
        }
    }

    /// <summary>True from <see cref="Play"/> until the clip's length has passed on the frame clock or <see cref="Stop"/>.</summary>
    public bool IsPlaying => current != null && Position < current.Length;

    /// <summary>Seconds of frame time since the clip started; 0 when nothing plays.</summary>
    public double Position => current != null && Game != null ? Clock.Time - startedAt : 0;

    /// <summary>Starts <see cref="Clip"/> from its beginning, stopping whatever played; does nothing without a clip.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null)
        {
            return;
        }

        startedAt = Clock.Time;
        current = Clip;
        voice = Game!.GetService<IAudioDevice>()?.Play(current, mute ? 0f : 1f);
    }

    /// <summary>Stops playback at once.</summary>
    public void Stop()
    {
        current = null;
        voice?.Stop();
        voice = null;
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
