using Engine.Audio;
using Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The machine's sound card through Raylib. Open it with <see cref="TryOpen"/>; frame thread only.</summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly List<RaylibAudioVoice> voices = [];
    private bool closed;

    private RaylibAudioDevice()
    {
    }

    /// <summary>Opens the default sound device; null, with an info line, when the machine has none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        RaylibNative.QuietLogs();
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Log.Info("No sound device: narration runs silently.");
            return null;
        }

        return new RaylibAudioDevice();
    }

    public IAudioVoice Play(AudioClip clip, float volume)
    {
        ObjectDisposedException.ThrowIf(closed, this);
        ArgumentNullException.ThrowIfNull(clip);

        // Sounds that ended by themselves are released here rather than on a timer of their own.
        foreach (var finished in voices.Where(v => !v.IsHeard).ToArray())
        {
            finished.Stop();
        }

        var voice = RaylibAudioVoice.Start(clip, volume, v => voices.Remove(v));
        voices.Add(voice);
        return voice;
    }

    /// <summary>Releases every sound, then the device.</summary>
    public void Dispose()
    {
        if (closed)
        {
            return;
        }

        foreach (var v in voices.ToArray())
        {
            v.Stop();
        }

        RL.CloseAudioDevice();
        closed = true;
    }
}
