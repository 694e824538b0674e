using System.IO.Compression;
using Engine.Audio;
using Engine.Platform;
using Engine.Ui;

namespace Engine.Bundles;

/// <summary>
/// A media bundle: a zip archive of named assets (pictures, mp3 clips, raw bytes). An asset
/// is found by its entry name in the archive or by the entry's file name alone, ignoring
/// case. Loads read from the archive each time, except pictures, decoded once per bundle and
/// shared; what a load returns stays usable after <see cref="Unload"/>. An archive is never
/// trusted for sizes: a bundle and each of its assets have a size cap, an asset is read up to
/// its cap whatever its entry declares, and its bytes must match the entry's size and CRC.
/// Used on the frame thread only.
/// </summary>
public sealed class AssetBundle : IDisposable
{
    /// <summary>The largest bundle file opened, in bytes.</summary>
    public const long MaxBundleBytes = 1L << 30;

    /// <summary>The largest asset read from a bundle, in bytes (a question video fits well below it).</summary>
    public const int MaxAssetBytes = 128 * 1024 * 1024;

    private static int opened;
    private readonly int serial = Interlocked.Increment(ref opened);
    private readonly ZipArchive archive;
    private readonly Dictionary<string, ZipArchiveEntry> entries = new(StringComparer.OrdinalIgnoreCase);

    private AssetBundle(string name, ZipArchive archive)
    {
        Name = name;
        this.archive = archive;
        foreach (var entry in archive.Entries)
        {
            if (entry.FullName.EndsWith('/'))
            {
                continue;
            }

            entries.TryAdd(entry.FullName, entry);
            entries.TryAdd(entry.Name, entry);
        }
    }

    /// <summary>The bundle's name (its file name without folder).</summary>
    public string Name { get; }

    /// <summary>False once <see cref="Unload"/> was called.</summary>
    public bool IsLoaded { get; private set; } = true;

    /// <summary>The entry names of the archive, folders excluded.</summary>
    public IReadOnlyList<string> AssetNames => archive.Entries.Where(e => !e.FullName.EndsWith('/')).Select(e => e.FullName).ToList();

    /// <summary>Opens the bundle file at <paramref name="path"/>; null when there is no such file.</summary>
    /// <exception cref="InvalidDataException">The file is not a zip archive, or is larger than <see cref="MaxBundleBytes"/>.</exception>
    public static AssetBundle? OpenFile(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        if (new FileInfo(path).Length > MaxBundleBytes)
        {
            throw new InvalidDataException($"Bundle '{Path.GetFileName(path)}' is larger than {MaxBundleBytes} bytes.");
        }

        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            return new AssetBundle(Path.GetFileName(path), new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false));
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Opens a bundle held in memory.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a zip archive, or more than <see cref="MaxBundleBytes"/>.</exception>
    public static AssetBundle FromBytes(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length > MaxBundleBytes)
        {
            throw new InvalidDataException($"Bundle '{name}' is larger than {MaxBundleBytes} bytes.");
        }

        return new(name, new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read, leaveOpen: false));
    }

    /// <summary>Whether the bundle holds an asset of that name.</summary>
    public bool Contains(string assetName)
    {
        ThrowIfUnloaded();
        return entries.ContainsKey(assetName);
    }

    /// <summary>The bytes of an asset.</summary>
    /// <exception cref="KeyNotFoundException">No asset has that name.</exception>
    /// <exception cref="InvalidDataException">The asset is larger than <see cref="MaxAssetBytes"/>, or its bytes do not match the size and CRC its entry declares.</exception>
    public byte[] LoadBytes(string assetName)
    {
        ThrowIfUnloaded();
        if (!entries.TryGetValue(assetName, out var entry))
        {
            throw new KeyNotFoundException($"Bundle '{Name}' holds no asset '{assetName}'.");
        }

        if (entry.Length > MaxAssetBytes)
        {
            throw new InvalidDataException($"Asset '{assetName}' of bundle '{Name}' declares {entry.Length} bytes, more than {MaxAssetBytes}.");
        }

        // The declared size only bounds the first buffer; reading stops one byte past the cap,
        // so that an archive inflating beyond its word costs no more than the cap.
        using var copy = new MemoryStream((int)Math.Min(entry.Length, 1 << 20));
        try
        {
            using var stream = entry.Open();
            var buffer = new byte[81920];
            int n;
            while ((n = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, MaxAssetBytes + 1L - copy.Length))) > 0)
            {
                copy.Write(buffer, 0, n);
                if (copy.Length > MaxAssetBytes)
                {
                    throw new InvalidDataException($"Asset '{assetName}' of bundle '{Name}' inflates to more than {MaxAssetBytes} bytes.");
                }
            }
        }
        catch (InvalidDataException error) when (!error.Message.Contains(assetName, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"Asset '{assetName}' of bundle '{Name}' is damaged: {error.Message}", error);
        }

        byte[] bytes = copy.ToArray();
        if (bytes.Length != entry.Length || Crc32.Of(bytes) != entry.Crc32)
        {
            throw new InvalidDataException($"Asset '{assetName}' of bundle '{Name}' is damaged: its bytes do not match its size or CRC.");
        }

        return bytes;
    }

    /// <summary>An asset decoded as a picture (PNG or JPG); null, with a warning, when it is not one.</summary>
    /// <exception cref="KeyNotFoundException">No asset has that name.</exception>
    public Sprite? LoadSprite(string assetName)
    {
        ThrowIfUnloaded();
        if (!entries.TryGetValue(assetName, out var entry))
        {
            throw new KeyNotFoundException($"Bundle '{Name}' holds no asset '{assetName}'.");
        }

        var sprite = PictureCache.Load("bundle:" + serial + "/" + entry.FullName, "", () => Sprite.Decode(assetName, LoadBytes(assetName)));
        if (sprite == null)
        {
            Log.Warning($"Asset '{assetName}' of bundle '{Name}' is not a picture.");
        }

        return sprite;
    }

    /// <summary>An asset decoded as an mp3 clip; null, with a warning, when it is not one.</summary>
    /// <exception cref="KeyNotFoundException">No asset has that name.</exception>
    public AudioClip? LoadAudioClip(string assetName)
    {
        var clip = AudioClip.DecodeMp3(assetName, LoadBytes(assetName));
        if (clip == null)
        {
            Log.Warning($"Asset '{assetName}' of bundle '{Name}' is not an mp3 clip.");
        }

        return clip;
    }

    /// <summary>Closes the archive; later lookups throw. Calling it again does nothing.</summary>
    public void Unload()
    {
        if (!IsLoaded)
        {
            return;
        }

        IsLoaded = false;
        entries.Clear();
        archive.Dispose();
    }

    public void Dispose() => Unload();

    private void ThrowIfUnloaded()
    {
        if (!IsLoaded)
        {
            throw new InvalidOperationException($"Bundle '{Name}' was unloaded.");
        }
    }
}
