/*
 * Encodes RGBA pixels in memory into a complete PNG: the signature, then the header, image data
 * and end chunks, in that order. Encode filters each row against the one above it and compresses
 * the result, while WriteChunk frames a payload with its length, type and checksum. The checksum
 * table is built once, when the type is initialised, and only read afterwards.
 */
using System.IO.Compression;

namespace AssetGen;

/// <summary>Minimal PNG writer: 8-bit RGBA, no interlace, one IDAT chunk, zlib through the base library.</summary>
public static class Png
{
    private static readonly uint[] _crcTable = BuildCrcTable();

    /// <summary>Encodes straight-alpha RGBA bytes (width × height × 4) as a PNG file image.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        // A longer buffer would otherwise be cut off silently, since the loops read only height
        // rows of width * 4 bytes.
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match the image");
        using var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });

        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set and no interlace.
        var ihdr = new byte[13];
        WriteBigEndian(ihdr, 0, (uint)width);
        WriteBigEndian(ihdr, 4, (uint)height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type RGBA
        WriteChunk(file, "IHDR", ihdr);

        using (var raw = new MemoryStream())
        {
            // Disposing this stream writes the end of the compressed data, so it must close before
            // raw.ToArray() is taken.
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                int stride = width * 4;
                var line = new byte[stride + 1];
                // Starts as zeros, which is what PNG assumes above the first row.
                var prev = new byte[stride];
                for (int y = 0; y < height; y++)
                {
                    // Filter "up": sprites have long vertical runs, which compress well this way.
                    line[0] = 2;
                    for (int i = 0; i < stride; i++)
                    {
                        byte cur = rgba[y * stride + i];
                        // The difference wraps modulo 256: 10 below 20 is stored as 246, and a
                        // decoder's 246 + 20 gives 10 again.
                        line[i + 1] = (byte)(cur - prev[i]);
                        prev[i] = cur;
                    }
                    z.Write(line, 0, line.Length);
                }
            }
            WriteChunk(file, "IDAT", raw.ToArray());
        }
        WriteChunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    /// <summary>CRC-32 (the PNG and zip polynomial) of a byte range.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFFu)
    {
        // The result is not inverted, so a caller can pass it back in to continue over more bytes.
        foreach (var b in data) crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers the four type bytes and the data, but not the length.
        uint crc = Crc32(head.AsSpan(4, 4));
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        WriteBigEndian(tail, 0, crc);
        s.Write(tail);
    }

    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint[] BuildCrcTable()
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
}
