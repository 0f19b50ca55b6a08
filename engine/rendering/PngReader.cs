/*
 * Read walks the chunks in file order, checking each one's CRC before using it, and collects the
 * header fields, the palette tables and the joined compressed data. Once the end chunk is reached
 * it inflates that data into one buffer, has Unfilter rebuild the rows in place, and only then
 * expands the samples to four bytes per pixel. Failed checks go through Bad, which puts the
 * picture's name in the message. The only state shared between calls is the signature and the CRC
 * table, neither of which is written after initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// Reads a PNG file into a <see cref="Texture2D"/>: 8-bit greyscale, grey with alpha, RGB, RGBA or palette
/// (with its transparency chunk), not interlaced; every other form is refused by name. The pictures that ship
/// in the resource folder are made that way, and this keeps the engine free of an image library (and of the
/// window: headless runs and tests read the same pixels).
/// <para>A damaged file (bad signature, missing header, truncated data, a CRC that does not match) is refused
/// with an <see cref="InvalidDataException"/> naming the file and what is wrong; nothing is guessed.</para>
/// </summary>
public static class PngReader
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    /// <summary>Larger pictures are refused: the language pictures are small, and a header may lie.</summary>
    public const int MaxSide = 4096;

    public static Texture2D Read(byte[] file, string name)
    {
        if (file.Length < Signature.Length || !file.AsSpan(0, Signature.Length).SequenceEqual(Signature)) throw Bad(name, "is not a PNG file");
        int width = 0, height = 0, colourType = -1;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        int at = Signature.Length;
        bool ended = false;
        while (!ended)
        {
            // The smallest chunk takes 12 bytes: length, type and CRC at 4 each, with no data.
            if (at + 12 > file.Length) throw Bad(name, "ends inside a chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            // A length with its top bit set reads as negative. The sum is done in long because a
            // length near the int limit would otherwise wrap and pass the test.
            if (length < 0 || at + 12L + length > file.Length) throw Bad(name, "ends inside a chunk");
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length));
            // The CRC covers the type and the data but not the length field, hence the start at +
            // 4 and the size length + 4.
            if (crc != Crc32(file.AsSpan(at + 4, length + 4))) throw Bad(name, $"has a damaged {type} chunk (CRC)");
            // Chunk types without a case are skipped once their CRC has matched.
            switch (type)
            {
                case "IHDR":
                    // The exact length also keeps the fixed reads up to data[12] in range.
                    if (length != 13) throw Bad(name, "has a malformed header");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    int depth = data[8];
                    colourType = data[9];
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw Bad(name, $"has an unsupported size {width}x{height}");
                    if (depth != 8) throw Bad(name, $"has {depth}-bit samples; only 8-bit pictures are read");
                    if (colourType is not (0 or 2 or 3 or 4 or 6)) throw Bad(name, $"has colour type {colourType}");
                    if (data[10] != 0 || data[11] != 0) throw Bad(name, "uses an unknown compression or filter method");
                    if (data[12] != 0) throw Bad(name, "is interlaced; only plain pictures are read");
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                // The compressed stream may be split over several chunks at any byte, so the
                // pieces are joined before inflating.
                case "IDAT": idat.Write(data); break;
                case "IEND": ended = true; break;
            }
            at += 12 + length;
        }
        // The initial -1 survives only if no header chunk was met.
        if (colourType < 0) throw Bad(name, "has no header");
        if (colourType == 3 && palette == null) throw Bad(name, "has a palette picture without a palette");

        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        // Each row carries one filter byte before its samples: a 2x3 RGB picture has stride 6 and
        // needs (6 + 1) * 3 = 21 bytes.
        var raw = new byte[(stride + 1) * height];
        try
        {
            // Writing left the position at the end, so without the rewind nothing would be
            // inflated.
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            // Throws EndOfStreamException when the data inflates to fewer bytes than the size
            // calls for.
            z.ReadExactly(raw);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw Bad(name, "has truncated or damaged picture data");
        }

        Unfilter(raw, stride, channels, height, name);
        var texture = new Texture2D(width, height, name);
        var px = texture.Data;
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1) + 1;
            for (int x = 0; x < width; x++)
            {
                int s = row + x * channels, d = (y * width + x) * 4;
                switch (colourType)
                {
                    case 0: px[d] = px[d + 1] = px[d + 2] = raw[s]; px[d + 3] = 255; break;
                    case 4: px[d] = px[d + 1] = px[d + 2] = raw[s]; px[d + 3] = raw[s + 1]; break;
                    case 2: px[d] = raw[s]; px[d + 1] = raw[s + 1]; px[d + 2] = raw[s + 2]; px[d + 3] = 255; break;
                    case 6: px[d] = raw[s]; px[d + 1] = raw[s + 1]; px[d + 2] = raw[s + 2]; px[d + 3] = raw[s + 3]; break;
                    default:
                        int i = raw[s];
                        // Entry i occupies bytes i * 3 to i * 3 + 2, so index 2 needs a palette of
                        // at least 9 bytes.
                        if (i * 3 + 2 >= palette!.Length) throw Bad(name, $"names palette entry {i}, past its end");
                        px[d] = palette[i * 3]; px[d + 1] = palette[i * 3 + 1]; px[d + 2] = palette[i * 3 + 2];
                        // The transparency table may be shorter than the palette; entries beyond
                        // it are opaque.
                        px[d + 3] = paletteAlpha != null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                        break;
                }
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Undoes the per-row filters in place (each row starts with its filter byte).</summary>
    private static void Unfilter(byte[] raw, int stride, int bpp, int height, string name)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int filter = raw[row];
            // prev is the first sample of the row above: one full row of stride + 1 bytes back
            // from cur.
            int cur = row + 1, prev = row - stride;
            for (int i = 0; i < stride; i++)
            {
                // The neighbours left, above and above left count as 0 outside the picture. They
                // must already be rebuilt, which is why rows and bytes run forwards.
                int a = i >= bpp ? raw[cur + i - bpp] : 0;
                int b = y > 0 ? raw[prev + i] : 0;
                int c = y > 0 && i >= bpp ? raw[prev + i - bpp] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw Bad(name, $"uses unknown row filter {filter}"),
                };
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                raw[cur + i] = (byte)(raw[cur + i] + add);
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Precomputes the effect of eight single-bit CRC steps for each byte value, low bit first.
    /// Entry 128 shifts down to 1 in seven steps and the eighth turns it into 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw themselves and the
    /// compiler knows the path ends there, even inside a switch expression.
    /// </summary>
    private static InvalidDataException Bad(string name, string what) => new($"Picture '{name}' {what}");
}
