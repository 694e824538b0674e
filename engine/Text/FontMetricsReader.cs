using System.Buffers.Binary;

namespace Engine.Text;

/// <summary>
/// Reads the vertical metrics of a TrueType or OpenType file ('head' and 'hhea' tables): the
/// same numbers the glyph loader scales by, so that baselines and line heights match the
/// glyphs it measured.
/// </summary>
internal static class FontMetricsReader
{
    /// <summary>Units per em, ascender, descender (negative below the baseline) and line gap; none when the tables are missing.</summary>
    public static (int UnitsPerEm, int Ascender, int Descender, int LineGap)? Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12)
        {
            return null;
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        int head = -1, hhea = -1;
        for (int i = 0; i < tables; i++)
        {
            int entry = 12 + (i * 16);
            if (entry + 16 > file.Length)
            {
                return null;
            }

            var tag = file.Slice(entry, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file[(entry + 8)..]);
            if (tag.SequenceEqual("head"u8))
            {
                head = offset;
            }
            else if (tag.SequenceEqual("hhea"u8))
            {
                hhea = offset;
            }
        }

        if (head < 0 || hhea < 0 || head + 20 > file.Length || hhea + 10 > file.Length)
        {
            return null;
        }

        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(file[(head + 18)..]);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 4)..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 6)..]);
        int lineGap = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 8)..]);
        if (unitsPerEm <= 0 || ascender - descender <= 0)
        {
            return null;
        }

        return (unitsPerEm, ascender, descender, Math.Max(0, lineGap));
    }
}
