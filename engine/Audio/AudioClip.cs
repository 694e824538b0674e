using Engine.Raylib;

namespace Engine.Audio;

/// <summary>
/// A sound decoded to PCM samples on the CPU. Its length is known without a sound device,
/// so that playback times the same with or without one.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int frameCount, int sampleRate, int channels, int sampleSize, byte[] samples)
    {
        if (frameCount < 0 || sampleRate <= 0 || channels <= 0 || sampleSize is not (8 or 16 or 32))
        {
            throw new ArgumentException($"Clip '{name}': {frameCount} frames at {sampleRate} Hz, {channels} channels, {sampleSize} bits is not a sound.");
        }

        if (samples.Length != (long)frameCount * channels * (sampleSize / 8))
        {
            throw new ArgumentException($"Clip '{name}': {samples.Length} bytes do not hold {frameCount} frames.");
        }

        Name = name;
        FrameCount = frameCount;
        SampleRate = sampleRate;
        Channels = channels;
        SampleSize = sampleSize;
        Samples = samples;
    }

    public string Name { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Bits per sample: 8, 16 or 32 (float).</summary>
    public int SampleSize { get; }

    /// <summary>Interleaved samples as decoded.</summary>
    public byte[] Samples { get; }

    /// <summary>Duration in seconds: frames divided by the sample rate.</summary>
    public double Length => (double)FrameCount / SampleRate;

    /// <summary>Decodes mp3 bytes; null, with a warning, when they are not a decodable mp3.</summary>
    public static AudioClip? DecodeMp3(string name, byte[] data) => RaylibAudioDecoder.DecodeMp3(name, data);

    /// <summary>Reads and decodes an mp3 file; null, with a warning, when it is missing or undecodable.</summary>
    public static AudioClip? LoadMp3(string path)
    {
        if (!File.Exists(path))
        {
            Platform.Log.Warning($"Sound file '{path}' does not exist.");
            return null;
        }

        return DecodeMp3(Path.GetFileName(path), File.ReadAllBytes(path));
    }
}
