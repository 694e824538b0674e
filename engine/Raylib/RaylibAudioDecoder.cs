using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Decodes mp3 bytes to PCM on the CPU; needs neither a window nor a sound device. The
/// encoder's delay and padding are cut off when the file records them. No file, however
/// crafted, makes it throw: what does not decode within bounds gives none.
/// </summary>
public static class RaylibAudioDecoder
{
    /// <summary>The largest decoded clip kept, in bytes of samples (about 25 minutes of CD-quality stereo).</summary>
    public const long MaxSampleBytes = 256L * 1024 * 1024;

    private static readonly object Gate = new();

    /// <summary>The decoded clip, or null (with a warning) when the bytes do not decode as mp3.</summary>
    public static unsafe AudioClip? DecodeMp3(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0)
        {
            Log.Warning($"Sound '{name}' is empty.");
            return null;
        }

        lock (Gate)
        {
            RaylibNative.QuietLogs();
            var wave = RL.LoadWaveFromMemory(".mp3", data);
            try
            {
                // The binding calls the frame count "SampleCount": one frame holds a sample per channel.
                long frames = wave.SampleCount;
                int frameBytes = (int)wave.Channels * ((int)wave.SampleSize / 8);
                if (wave.Data == null || frames <= 0 || wave.SampleRate == 0 || frameBytes <= 0 || frames * frameBytes > MaxSampleBytes)
                {
                    Log.Warning($"Sound '{name}' could not be decoded as mp3.");
                    return null;
                }

                var (start, count) = Mp3Gapless.Read(data)?.Trim((int)frames) ?? (0, (int)frames);
                var samples = new byte[count * frameBytes];
                Marshal.Copy((IntPtr)((byte*)wave.Data + ((long)start * frameBytes)), samples, 0, samples.Length);
                return new AudioClip(name, count, (int)wave.SampleRate, (int)wave.Channels, (int)wave.SampleSize, samples);
            }
            finally
            {
                if (wave.Data != null)
                {
                    RL.UnloadWave(wave);
                }
            }
        }
    }
}
