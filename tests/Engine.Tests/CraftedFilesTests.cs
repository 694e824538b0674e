/*
 * Feeds damaged zip archives and mp3 data to the readers and checks how they refuse them.
 * Compressed builds a one-entry archive, and WithSizes or Altered then patches its bytes at fixed
 * header offsets; both change the array they are given and return it. Archive damage must surface
 * as InvalidDataException from LoadBytes, whereas the mp3 readers must return without throwing. An
 * undamaged archive and clip are loaded as well, so that a reader refusing everything would fail.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Audio;
using Engine.Bundles;
using static Tests.Shared.TestFiles;

namespace Engine.Tests;

/// <summary>Archives and mp3 files made to mislead: they are refused, never trusted for sizes, and never throw past their readers.</summary>
public class CraftedFilesTests
{
    /// <summary>
    /// Shared by the tests in this class, so a case that scribbles on the clip must clone it first.
    /// </summary>
    private static readonly byte[] Clip = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-0.5s-mono.mp3"));

    public static TheoryData<string> Archives => ["declares 2 GB", "inflates past its word", "altered stored bytes", "altered compressed bytes"];

    [Theory]
    [MemberData(nameof(Archives))]
    public void An_asset_whose_archive_lies_about_it_is_refused_without_reading_past_the_cap(string crafted)
    {
        // The first two lie about size: 1000 real bytes declared as int.MaxValue, and one megabyte
        // more than the cap declared as 1000. The other two keep their headers and flip one bit of
        // the data.
        byte[] zip = crafted switch
        {
            "declares 2 GB" => WithSizes(Zip(("big.mp4", new byte[1000])), uncompressed: int.MaxValue),
            "inflates past its word" => WithSizes(Compressed("bomb.mp4", new byte[AssetBundle.MaxAssetBytes + (1 << 20)], CompressionLevel.Optimal), uncompressed: 1000),
            "altered stored bytes" => Altered(Compressed("clip.mp3", Clip, CompressionLevel.NoCompression), Clip),
            _ => Altered(Compressed("clip.mp3", Clip, CompressionLevel.Optimal), null),
        };
        using var bundle = AssetBundle.FromBytes("b", zip);
        string name = bundle.AssetNames.Single();
        // Taken after the archive is built so that its buffers do not count. The counter covers
        // the current thread, so it measures what LoadBytes allocates here.
        long before = GC.GetAllocatedBytesForCurrentThread();

        var error = Assert.Throws<InvalidDataException>(() => bundle.LoadBytes(name));

        Assert.Contains(name, error.Message);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 3L * AssetBundle.MaxAssetBytes, "reading went far past the cap");
    }

    [Fact]
    public void A_sound_archive_entry_loads_whole_and_checked()
    {
        using var bundle = AssetBundle.FromBytes("b", Compressed("clip.mp3", Clip, CompressionLevel.Optimal));

        Assert.Equal(Clip, bundle.LoadBytes("clip.mp3"));
        Assert.NotNull(bundle.LoadAudioClip("clip.mp3"));
        // This is the standard check value of CRC-32 for the digits 1 to 9.
        Assert.Equal(0xCBF43926u, Crc32.Of("123456789"u8));
    }

    [Fact]
    public void Any_cut_or_scribbled_mp3_decodes_or_gives_none_without_throwing()
    {
        // The clip must contain this tag: the cuts and patches below are placed relative to it,
        // and -1 would break the slices.
        int at = Clip.AsSpan().IndexOf("Info"u8);
        var cases = new List<byte[]>();

        // Cut right after the tag's name, its flags and each of its fields: the reader must check before it reads.
        for (int end = at; end <= at + 160 && end <= Clip.Length; end++)
        {
            cases.Add(Clip[..end]);
        }

        var hugeFrames = (byte[])Clip.Clone();
        // Four bytes of name and four of flags come before the frame count, which is big-endian;
        // hence the offset of 8.
        BinaryPrimitives.WriteInt32BigEndian(hugeFrames.AsSpan(at + 8), int.MaxValue);
        var negativeFrames = (byte[])Clip.Clone();
        BinaryPrimitives.WriteInt32BigEndian(negativeFrames.AsSpan(at + 8), -5);
        var id3Past = (byte[])Clip.Clone();
        "ID3"u8.CopyTo(id3Past);
        // An ID3 size holds seven bits per byte, so four times 0x7F declares 268,435,455 bytes,
        // far past the end of the clip.
        id3Past[6] = id3Past[7] = id3Past[8] = id3Past[9] = 0x7F;
        // The fixed seed scribbles the same bytes on every run, so a failure can be repeated.
        var random = new Random(3);
        var scribbled = (byte[])Clip.Clone();
        random.NextBytes(scribbled.AsSpan(at - 8, 200));
        cases.AddRange([hugeFrames, negativeFrames, id3Past, scribbled]);

        // Results are discarded because a cut clip may still decode; an exception is what fails
        // this loop.
        foreach (var data in cases)
        {
            _ = Mp3Gapless.Read(data);
            _ = AudioClip.DecodeMp3("crafted.mp3", data);
        }

        Assert.Null(Mp3Gapless.Read(hugeFrames));
        Assert.Null(Mp3Gapless.Read(Clip[..(at + 8)]));
        Assert.NotNull(Mp3Gapless.Read(Clip));
    }

    private static byte[] Compressed(string name, byte[] data, CompressionLevel level)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var s = zip.CreateEntry(name, level).Open();
            s.Write(data);
        }

        return memory.ToArray();
    }

    /// <summary>The archive with its one entry's uncompressed size rewritten in both its headers.</summary>
    private static byte[] WithSizes(byte[] zip, int uncompressed)
    {
        // The sole entry's local header starts at offset 0, with its uncompressed size at 22. The
        // central directory repeats that size 24 bytes after its signature, and both must be
        // changed for the two headers to agree.
        BinaryPrimitives.WriteInt32LittleEndian(zip.AsSpan(22), uncompressed);
        int central = zip.AsSpan().IndexOf((ReadOnlySpan<byte>)[0x50, 0x4B, 0x01, 0x02]);
        BinaryPrimitives.WriteInt32LittleEndian(zip.AsSpan(central + 24), uncompressed);
        return zip;
    }

    /// <summary>One byte of the entry's data changed (in the stored bytes when they are given, else mid-stream).</summary>
    private static byte[] Altered(byte[] zip, byte[]? stored)
    {
        int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(26));
        int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(28));
        // A local header has 30 fixed bytes, then the name and the extra field. For clip.mp3 with
        // no extra field, the data starts at 38.
        int start = 30 + nameLength + extraLength;
        int compressed = BinaryPrimitives.ReadInt32LittleEndian(zip.AsSpan(18));
        int offset = stored != null ? start + (stored.Length / 2) : start + (compressed * 3 / 4);
        // Flipping one bit leaves the recorded sizes and checksum describing the old content, so
        // the damage shows when the data is read.
        zip[offset] ^= 0x01;
        return zip;
    }
}
