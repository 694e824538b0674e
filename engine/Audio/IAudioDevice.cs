namespace Engine.Audio;

/// <summary>
/// The sound card, registered as a game service by a host that opened one. Without it,
/// audio outputs run and time the same, silently. Called on the frame thread only.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts hearing <paramref name="clip"/> from its beginning at <paramref name="volume"/> (0 to 1).</summary>
    IAudioVoice Play(AudioClip clip, float volume);
}
