/*
 * Computes a checksum byte by byte, using a 256-entry table built once at type initialization.
 */
namespace Engine.Bundles;

/// <summary>The CRC-32 of zip archives (polynomial 0xEDB88320, reflected, initial and final value all ones).</summary>
public static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            // One lookup replaces eight single-bit steps for the low byte.
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        // Empty input yields 0.
        return ~crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // The polynomial is mixed in only when the bit shifted out is 1.
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
