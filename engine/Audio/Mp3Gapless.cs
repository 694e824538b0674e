namespace Engine.Audio;

/// <summary>
/// The encoder's delay and padding recorded in the tag frame that leads most mp3 files
/// ("Xing"/"Info" with an encoder extension). Decoders that ignore it hand out that tag frame
/// as silence plus the delay and padding, about a tenth of a second that every clip would
/// wait for in vain; trimming it gives the clip its true length.
/// </summary>
public readonly record struct Mp3Gapless(int AudioFrames, int SamplesPerFrame, int EncoderDelay, int Padding)
{
    /// <summary>Delay of the standard decoder's filter bank, in samples.</summary>
    public const int DecoderDelay = 529;

    /// <summary>Samples of sound the file holds once delay and padding are removed.</summary>
    public int Samples => (AudioFrames * SamplesPerFrame) - EncoderDelay - Padding;

    /// <summary>Reads the tag of the first frame; none when the file has no usable one.</summary>
    public static Mp3Gapless? Read(ReadOnlySpan<byte> data)
    {
        int o = 0;
        if (data.Length >= 10 && data[0] == 'I' && data[1] == 'D' && data[2] == '3')
        {
            int size = ((data[6] & 0x7F) << 21) | ((data[7] & 0x7F) << 14) | ((data[8] & 0x7F) << 7) | (data[9] & 0x7F);
            o = 10 + size + ((data[5] & 0x10) != 0 ? 10 : 0);
        }

        if (o + 4 > data.Length || data[o] != 0xFF || (data[o + 1] & 0xE0) != 0xE0 || ((data[o + 1] >> 1) & 3) != 1)
        {
            return null;
        }

        bool mpeg1 = ((data[o + 1] >> 3) & 3) == 3;
        bool mono = ((data[o + 3] >> 6) & 3) == 3;
        bool crc = (data[o + 1] & 1) == 0;
        int sideInfo = mpeg1 ? (mono ? 17 : 32) : (mono ? 9 : 17);
        int x = o + 4 + (crc ? 2 : 0) + sideInfo;
        // The name, the flags and the frame count: twelve bytes that must all be in the file.
        if (x + 12 > data.Length || !(data.Slice(x, 4).SequenceEqual("Xing"u8) || data.Slice(x, 4).SequenceEqual("Info"u8)))
        {
            return null;
        }

        int flags = ReadInt(data, x + 4);
        if ((flags & 1) == 0)
        {
            return null;
        }

        int frames = ReadInt(data, x + 8);
        if (frames <= 0 || frames > int.MaxValue / 1152)
        {
            return null;
        }

        int p = x + 12 + ((flags & 2) != 0 ? 4 : 0) + ((flags & 4) != 0 ? 100 : 0) + ((flags & 8) != 0 ? 4 : 0);
        if (p + 24 > data.Length)
        {
            return null;
        }

        int delay = (data[p + 21] << 4) | (data[p + 22] >> 4);
        int padding = ((data[p + 22] & 0x0F) << 8) | data[p + 23];
        var info = new Mp3Gapless(frames, mpeg1 ? 1152 : 576, delay, padding);
        return frames > 0 && info.Samples > 0 ? info : null;
    }

    /// <summary>
    /// The first sample and the number of samples of sound among <paramref name="decoded"/>
    /// decoded samples; none when the decoder's output does not match the tag.
    /// </summary>
    public (int Start, int Count)? Trim(int decoded)
    {
        // Some decoders hand out the tag frame itself as one frame of silence, others skip it.
        int lead = decoded == (AudioFrames + 1) * SamplesPerFrame ? SamplesPerFrame
            : decoded == AudioFrames * SamplesPerFrame ? 0
            : -1;
        int start = lead + EncoderDelay + DecoderDelay;
        return lead >= 0 && start + Samples <= decoded ? (start, Samples) : null;
    }

    private static int ReadInt(ReadOnlySpan<byte> data, int at) =>
        (data[at] << 24) | (data[at + 1] << 16) | (data[at + 2] << 8) | data[at + 3];
}
