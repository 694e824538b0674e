using System.IO.Compression;
using Engine.Audio;
using Engine.Platform;
using Engine.Ui;

namespace Engine.Bundles;

/// <summary>
/// A media bundle: a zip archive of named assets (pictures, mp3 clips, raw bytes). An asset
/// is found by its entry name in the archive or by the entry's file name alone, ignoring
/// case. Loads read from the archive each time, except pictures, decoded once per bundle and
/// shared; what a load returns stays usable after <see cref="Unload"/>. Used on the frame thread only.
/// </summary>
public sealed class AssetBundle : IDisposable
{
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
    /// <exception cref="InvalidDataException">The file is not a zip archive.</exception>
    public static AssetBundle? OpenFile(string path)
    {
        if (!File.Exists(path))
        {
            return null;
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
    /// <exception cref="InvalidDataException">The bytes are not a zip archive.</exception>
    public static AssetBundle FromBytes(string name, byte[] data) =>
        new(name, new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read, leaveOpen: false));

    /// <summary>Whether the bundle holds an asset of that name.</summary>
    public bool Contains(string assetName)
    {
        ThrowIfUnloaded();
        return entries.ContainsKey(assetName);
    }

    /// <summary>The bytes of an asset.</summary>
    /// <exception cref="KeyNotFoundException">No asset has that name.</exception>
    public byte[] LoadBytes(string assetName)
    {
        ThrowIfUnloaded();
        if (!entries.TryGetValue(assetName, out var entry))
        {
            throw new KeyNotFoundException($"Bundle '{Name}' holds no asset '{assetName}'.");
        }

        using var stream = entry.Open();
        using var copy = new MemoryStream((int)Math.Min(entry.Length, int.MaxValue));
        stream.CopyTo(copy);
        return copy.ToArray();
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
