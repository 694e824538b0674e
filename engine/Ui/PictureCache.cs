namespace Engine.Ui;

/// <summary>
/// Decoded pictures shared by everything that loads the same source: a file, a shipped
/// resource or a bundle asset is decoded once and the same <see cref="Sprite"/> is handed to
/// every screen that asks for it. The most recently used pictures are kept up to
/// <see cref="KeptBytes"/> of pixels even while no screen shows them (a screen built again
/// finds them); beyond that a picture lives as long as something uses it.
/// </summary>
public static class PictureCache
{
    /// <summary>Pixels kept for pictures that no screen holds at the moment.</summary>
    public const long KeptBytes = 64L << 20;

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    private static readonly LinkedList<Entry> Recent = [];
    private static readonly Lock Gate = new();
    private static long keptBytes;

    /// <summary>
    /// The picture of <paramref name="key"/> decoded from <paramref name="stamp"/>'s version of
    /// its source: the shared one when it is still alive and of that version, else the result
    /// of <paramref name="decode"/> (none is not kept).
    /// </summary>
    public static Sprite? Load(string key, string stamp, Func<Sprite?> decode)
    {
        lock (Gate)
        {
            if (Entries.TryGetValue(key, out var entry) && entry.Stamp == stamp && entry.Picture.TryGetTarget(out var shared))
            {
                Keep(entry, shared);
                return shared;
            }
        }

        var sprite = decode();
        lock (Gate)
        {
            if (Entries.Remove(key, out var old))
            {
                Forget(old);
            }

            if (sprite != null)
            {
                var entry = new Entry(stamp, sprite);
                Entries[key] = entry;
                Keep(entry, sprite);
            }
        }

        return sprite;
    }

    /// <summary>A picture file, decoded once for as long as the file keeps its size and time; none when it is missing or not a picture.</summary>
    public static Sprite? LoadFile(string path) => LoadFile(path, () => Sprite.Load(path));

    /// <summary>A picture file decoded by <paramref name="decode"/>, once for as long as the file keeps its size and time.</summary>
    public static Sprite? LoadFile(string path, Func<Sprite?> decode)
    {
        var info = new FileInfo(path);
        string stamp = info.Exists ? info.Length + ":" + info.LastWriteTimeUtc.Ticks : "missing";
        return Load("file:" + info.FullName, stamp, decode);
    }

    private static void Keep(Entry entry, Sprite sprite)
    {
        if (entry.Node.List != null)
        {
            Recent.Remove(entry.Node);
        }
        else
        {
            keptBytes += sprite.Rgba.LongLength;
        }

        entry.Kept = sprite;
        Recent.AddFirst(entry.Node);
        while (keptBytes > KeptBytes && Recent.Last is { } oldest && oldest != Recent.First)
        {
            Forget(oldest.Value);
        }
    }

    private static void Forget(Entry entry)
    {
        if (entry.Node.List != null)
        {
            Recent.Remove(entry.Node);
            keptBytes -= entry.Kept!.Rgba.LongLength;
        }

        entry.Kept = null;
    }

    private sealed class Entry
    {
        public Entry(string stamp, Sprite sprite)
        {
            Stamp = stamp;
            Picture = new WeakReference<Sprite>(sprite);
            Node = new LinkedListNode<Entry>(this);
        }

        public string Stamp { get; }

        public WeakReference<Sprite> Picture { get; }

        public LinkedListNode<Entry> Node { get; }

        /// <summary>The strong reference while the picture is among the recent ones.</summary>
        public Sprite? Kept { get; set; }
    }
}
