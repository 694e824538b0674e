using System.Security.Cryptography;
using System.Text;
using Engine.Audio;

namespace ContentServer;

/// <summary>
/// Makes the mp3 clip of a text with the installed speech programs (French voice) and keeps
/// it in a cache folder under the MD5 of the text, so that a text is spoken once.
/// </summary>
public sealed class NarrationService
{
    private readonly string cache;
    private readonly SemaphoreSlim running = new(Math.Max(1, Environment.ProcessorCount));

    public NarrationService(string cache)
    {
        this.cache = cache;
        Directory.CreateDirectory(cache);
    }

    /// <summary>The identifier of a text: the MD5 of its UTF-8 bytes in lower-case hexadecimal, as the app computes it.</summary>
    public static string Hash(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>The clip of <paramref name="text"/>, from the cache or spoken now.</summary>
    /// <exception cref="InvalidOperationException">The speech programs are missing or failed.</exception>
    public async Task<byte[]> ClipAsync(string text, CancellationToken cancel)
    {
        string path = Path.Combine(cache, Hash(text) + ".mp3");
        if (File.Exists(path))
        {
            return await File.ReadAllBytesAsync(path, cancel);
        }

        await running.WaitAsync(cancel);
        try
        {
            if (!File.Exists(path))
            {
                await Task.Run(() => SpeechSynthesizer.SynthesizeToFile(text, "fr-fr", path, cancel), cancel);
            }
        }
        finally
        {
            running.Release();
        }

        return await File.ReadAllBytesAsync(path, cancel);
    }
}
