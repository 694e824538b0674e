namespace Engine.Audio;

/// <summary>One clip being heard on the sound device.</summary>
public interface IAudioVoice
{
    /// <summary>Silences the clip and releases what the device holds for it; later calls do nothing.</summary>
    void Stop();

    /// <summary>Changes the loudness, 0 (silent) to 1.</summary>
    void SetVolume(float volume);
}
