/*
 * Builds small PNG files in memory and checks that PngReader turns them into the right pixels or
 * refuses them with an exact message. Png filters the given rows, compresses them and wraps them
 * in chunks through Chunk, which seals each one with Crc. Pixels then flattens the decoded texture
 * into a string that can be compared with the expected one. Since the encoder is written here,
 * each row filter and colour type can be chosen separately, and a single fault can be planted in
 * an otherwise valid file.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class PngReaderTests
{
    /// <summary>A 2x2 PNG of the given colour type whose rows are stored with the given filter.</summary>
    private static byte[] Png(int colourType, int filter, byte[][] rows, byte[]? palette = null, byte[]? alpha = null, int depth = 8, bool breakCrc = false)
    {
        // Bytes per pixel at 8 bits a sample; the filters look this far back for the left
        // neighbour. It ignores the depth argument, so depth 16 changes only what the header
        // claims.
        int bpp = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var raw = new MemoryStream();
        for (int y = 0; y < rows.Length; y++)
        {
            raw.WriteByte((byte)filter);
            for (int i = 0; i < rows[y].Length; i++)
            {
                // Left, upper and upper-left neighbours, each 0 outside the picture. They come
                // from the unfiltered rows, because a decoder predicts from bytes it has already
                // restored.
                int a = i >= bpp ? rows[y][i - bpp] : 0, b = y > 0 ? rows[y - 1][i] : 0, c = y > 0 && i >= bpp ? rows[y - 1][i - bpp] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // In filter 4 the order of the comparisons matters: a tie goes to left, then up,
                // then upper-left, and a decoder has to break ties the same way.
                int pred = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => 0 };
                // The cast wraps modulo 256, which decoding undoes. With filter 1 the second
                // pixel's alpha is 128 - 255 = -127, stored as 129; adding 255 gives 384, which
                // wraps back to 128.
                raw.WriteByte((byte)(rows[y][i] - pred));
            }
        }
        var z = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this has to end before z
        // is read for the IDAT chunk.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        var file = new MemoryStream();
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        // Width is counted in pixels: 8 bytes of RGBA make 8 / 4 = 2. The last three header bytes
        // stay 0, meaning the standard compression and filter methods and no interlacing.
        BinaryPrimitives.WriteInt32BigEndian(header, rows[0].Length / bpp);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), rows.Length);
        header[8] = (byte)depth; header[9] = (byte)colourType;
        Chunk(file, "IHDR", header, breakCrc);
        if (palette != null) Chunk(file, "PLTE", palette);
        if (alpha != null) Chunk(file, "tRNS", alpha);
        Chunk(file, "IDAT", z.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data, bool breakCrc = false)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The length field counts the data alone, while the CRC covers the type letters and the
        // data, so both are joined before the checksum is taken.
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        // Flipping the lowest bit guarantees a wrong checksum while leaving length, type and data
        // intact.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(body) ^ (breakCrc ? 1u : 0u));
        s.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit from the lowest bit up: it starts with all bits
    /// set and is inverted at the end.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// Walks the pixels row by row: at width 2, index 2 is x = 0, y = 1, the start of the second
    /// row.
    /// </summary>
    private static string Pixels(Texture2D t) =>
        string.Join(" ", Enumerable.Range(0, t.Width * t.Height).Select(i => { var c = t.GetPixel(i % t.Width, i / t.Width); return $"{c.R},{c.G},{c.B},{c.A}"; }));

    [Theory]
    // colour type, row filter -> the four pixels, top row first
    [InlineData(6, 0, "10,20,30,255 200,100,50,128 0,0,0,0 255,255,255,255")]
    [InlineData(6, 1, "10,20,30,255 200,100,50,128 0,0,0,0 255,255,255,255")]
    [InlineData(6, 2, "10,20,30,255 200,100,50,128 0,0,0,0 255,255,255,255")]
    [InlineData(6, 3, "10,20,30,255 200,100,50,128 0,0,0,0 255,255,255,255")]
    [InlineData(6, 4, "10,20,30,255 200,100,50,128 0,0,0,0 255,255,255,255")]
    [InlineData(2, 4, "10,20,30,255 200,100,50,255 0,0,0,255 255,255,255,255")]
    [InlineData(0, 3, "10,10,10,255 200,200,200,255 0,0,0,255 255,255,255,255")]
    [InlineData(4, 1, "10,10,10,20 200,200,200,100 0,0,0,0 255,255,255,255")]
    [InlineData(3, 2, "10,20,30,40 200,100,50,255 10,20,30,40 200,100,50,255")]
    public void Every_plain_8_bit_form_reads_to_the_same_rgba_pixels(int colourType, int filter, string expected)
    {
        byte[][] rows = colourType switch
        {
            6 => new[] { new byte[] { 10, 20, 30, 255, 200, 100, 50, 128 }, new byte[] { 0, 0, 0, 0, 255, 255, 255, 255 } },
            2 => new[] { new byte[] { 10, 20, 30, 200, 100, 50 }, new byte[] { 0, 0, 0, 255, 255, 255 } },
            0 => new[] { new byte[] { 10, 200 }, new byte[] { 0, 255 } },
            4 => new[] { new byte[] { 10, 20, 200, 100 }, new byte[] { 0, 0, 255, 255 } },
            _ => new[] { new byte[] { 0, 1 }, new byte[] { 0, 1 } },
        };
        // The palette has two colours but only one alpha value, so index 0 becomes 10,20,30,40 and
        // index 1, having no entry, has to come out opaque.
        var t = PngReader.Read(Png(colourType, filter, rows, colourType == 3 ? new byte[] { 10, 20, 30, 200, 100, 50 } : null, colourType == 3 ? new byte[] { 40 } : null), "pic");
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.Equal(expected, Pixels(t));
    }

    [Theory]
    [InlineData("crc", "Picture 'bad' has a damaged IHDR chunk (CRC)")]
    [InlineData("depth", "Picture 'bad' has 16-bit samples; only 8-bit pictures are read")]
    [InlineData("truncated", "Picture 'bad' ends inside a chunk")]
    [InlineData("text", "Picture 'bad' is not a PNG file")]
    public void A_damaged_or_unsupported_file_is_refused_naming_it(string fault, string message)
    {
        var rows = new[] { new byte[] { 1, 2, 3, 4 }, new byte[] { 5, 6, 7, 8 } };
        // Each four-byte row is one RGBA pixel, doubled to make the picture 2x2. The cut at 40
        // bytes keeps the 8-byte signature, the 25-byte IHDR chunk and 7 bytes of the next chunk,
        // so the file ends within that chunk's type letters.
        byte[] file = fault switch
        {
            "crc" => Png(6, 0, new[] { rows[0].Concat(rows[0]).ToArray(), rows[1].Concat(rows[1]).ToArray() }, breakCrc: true),
            "depth" => Png(6, 0, new[] { rows[0].Concat(rows[0]).ToArray(), rows[1].Concat(rows[1]).ToArray() }, depth: 16),
            "truncated" => Png(6, 0, new[] { rows[0].Concat(rows[0]).ToArray(), rows[1].Concat(rows[1]).ToArray() })[..40],
            _ => "not a picture"u8.ToArray(),
        };
        var e = Assert.Throws<InvalidDataException>(() => PngReader.Read(file, "bad"));
        Assert.Equal(message, e.Message);
    }
}
