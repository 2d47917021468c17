/*
 * Decodes screenshots so that tests can compare pixels without an imaging library. Read walks the
 * PNG chunks, joins the compressed data, inflates it and undoes each row's filter before packing
 * the pixels. Unfilter needs the finished row above, so rows are handled from top to bottom. Shoot
 * takes a screenshot of the window, decodes it through Read and removes the temporary file.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Game.Tests;

/// <summary>A decoded 8-bit RGB or RGBA PNG (what screenshots are), pixels as packed 0xRRGGBBAA.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public uint[] Pixels { get; }

    /// <summary>Decodes the file; throws <see cref="InvalidDataException"/> on anything else than 8-bit RGB/RGBA.</summary>
    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, channels = 0;
        // The image data may be split over several IDAT chunks that form one zlib stream, so they
        // are joined before inflating.
        using var idat = new MemoryStream();
        for (var at = 8; at + 8 <= bytes.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var body = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                // Byte 8 of the header is the bit depth and byte 12 the interlace method. The row
                // arithmetic below holds only for 8-bit, non-interlaced data.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit non-interlaced PNGs");
                channels = body[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"colour type {body[9]} not handled"),
                };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Twelve bytes surround each body: length, type and the trailing CRC. The 13-byte
            // header that starts at 8 therefore leads to 33.
            at += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("no IHDR");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row is preceded by one filter byte, hence stride + 1.
        var raw = new byte[height * (stride + 1)];
        z.ReadExactly(raw);
        var pixels = new uint[width * height];
        // Starts as zeros, which is what PNG filters assume above the first row.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(line);
            Unfilter(filter, line, prev, channels);
            for (var x = 0; x < width; x++)
            {
                var p = x * channels;
                var a = channels == 4 ? line[p + 3] : (byte)255;
                // Shifting a red value of 128 or more by 24 makes the int negative; the cast to
                // uint keeps the bits.
                pixels[y * width + x] = (uint)(line[p] << 24 | line[p + 1] << 16 | line[p + 2] << 8 | a);
            }
            (prev, line) = (line, prev);
        }
        return new PngImage(width, height, pixels);
    }

    private static void Unfilter(byte filter, byte[] line, byte[] prev, int bpp)
    {
        for (var i = 0; i < line.Length; i++)
        {
            // Reads bytes this loop has already restored, so it must run from left to right. The
            // first pixel has no left neighbour and uses 0.
            int left = i >= bpp ? line[i - bpp] : 0;
            int up = prev[i];
            int upLeft = i >= bpp ? prev[i - bpp] : 0;
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + left),
                2 => (byte)(line[i] + up),
                3 => (byte)(line[i] + (left + up) / 2),
                4 => (byte)(line[i] + Paeth(left, up, upLeft)),
                _ => throw new InvalidDataException($"filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>The pixel at (x, y), 0xRRGGBBAA.</summary>
    public uint At(int x, int y) => Pixels[y * Width + x];

    /// <summary>A colour as the 0xRRGGBBAA a pixel of it reads.</summary>
    public static uint Pack(Engine.Color c) => (uint)c.R8 << 24 | (uint)c.G8 << 16 | (uint)c.B8 << 8 | c.A8;

    /// <summary>What the window shows, through a screenshot in a temporary file named after <paramref name="name"/>.</summary>
    public static PngImage Shoot(Engine.RaylibBackend backend, string name)
    {
        // The process id keeps test processes running at the same time from overwriting each
        // other's file.
        var path = Path.Combine(Path.GetTempPath(), "tds-" + name + "-" + Environment.ProcessId + ".png");
        Xunit.Assert.True(backend.TakeScreenshot(path));
        var image = Read(path);
        File.Delete(path);
        return image;
    }
}
