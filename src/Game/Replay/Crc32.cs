/*
 * Checksums a span byte by byte through a 256-entry table built once, when the type initialises.
 */
namespace Game.Replay;

/// <summary>CRC-32 (IEEE 802.3, reflected), which tells a damaged replay block from a whole one.</summary>
public static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            // Entry 128 shifts down to 1 in seven rounds; the eighth turns it into 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        for (int i = 0; i < data.Length; i++) c = Table[(c ^ data[i]) & 0xFF] ^ (c >> 8);
        // Empty input yields 0, as this inversion cancels the starting value.
        return c ^ 0xFFFFFFFFu;
    }
}
