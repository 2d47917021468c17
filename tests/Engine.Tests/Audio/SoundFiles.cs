/*
 * Builds WAV and Ogg files byte by byte, so that the audio tests control each header field and
 * need no stored sound files. Wav and Ogg assemble the bytes in memory, Bytes takes them as given,
 * and each passes them to Write, which returns the full path. The files live in a folder made for
 * the instance, and Dispose deletes it, so a path is good only until then.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Audio;

/// <summary>Writes small sound files into a temporary folder for a test.</summary>
internal sealed class SoundFiles : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("tds-audio-").FullName;

    /// <summary>A 16-bit PCM WAV of <paramref name="seconds"/> of a sine tone; <paramref name="declaredExtra"/> overstates the data size.</summary>
    public string Wav(string name, double seconds, int rate = 8000, int channels = 1, uint declaredExtra = 0, bool listChunk = false)
    {
        // Math.Round takes halves to the even number: 0.25 s at 22050 Hz is 5512.5 frames and
        // becomes 5512, or 22048 bytes in 16-bit stereo.
        var frames = (int)Math.Round(seconds * rate);
        var dataBytes = frames * channels * 2;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // A placeholder for the RIFF size, filled in once the whole length is known.
        w.Write(0u);
        w.Write("WAVE"u8);
        if (listChunk)
        {
            // An odd-sized chunk before the format, to check chunk padding.
            w.Write("LIST"u8);
            // The declared size is 3 but 4 bytes follow, because RIFF chunks are padded to an even
            // length and the pad byte is not counted.
            w.Write(3u);
            w.Write("abc\0"u8);
        }
        w.Write("fmt "u8);
        w.Write(16u);
        w.Write((ushort)1);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((ushort)(channels * 2));
        w.Write((ushort)16);
        w.Write("data"u8);
        w.Write((uint)dataBytes + declaredExtra);
        for (var i = 0; i < frames; i++)
        {
            var s = (short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 8000);
            for (var c = 0; c < channels; c++) w.Write(s);
        }
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first 8 bytes, which are the tag and the size field itself.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return Write(name, bytes);
    }

    /// <summary>An Ogg file with a Vorbis identification page and a last page at <paramref name="lastGranule"/>.</summary>
    public string Ogg(string name, int rate, byte channels, long lastGranule, string codec = "vorbis")
    {
        using var ms = new MemoryStream();
        var id = new byte[30];
        id[0] = 1;
        // Padding or cutting the codec name to six bytes keeps the channel count at offset 11 and
        // the rate at offset 12, as in a Vorbis identification header.
        Encoding.ASCII.GetBytes(codec.PadRight(6)[..6]).CopyTo(id, 1);
        id[11] = channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        // Page type 2 marks the stream's first page and 4 its last; the middle page carries a
        // smaller granule that must not be taken for the length.
        Page(ms, 2, 0, 0, id);
        Page(ms, 0, 1, 1000, new byte[200]);
        Page(ms, 4, 2, lastGranule, new byte[50]);
        return Write(name, ms.ToArray());
    }

    public string Bytes(string name, byte[] bytes) => Write(name, bytes);

    /// <summary>
    /// Writes a 27-byte Ogg page header, a table of one segment size, then the body. A single size
    /// byte ends a packet only below 255, so a body must be shorter than that.
    /// </summary>
    private static void Page(Stream s, byte type, uint seq, long granule, byte[] body)
    {
        var h = new byte[28];
        "OggS"u8.CopyTo(h);
        h[5] = type;
        BinaryPrimitives.WriteInt64LittleEndian(h.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(14), 0x1234);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(18), seq);
        h[26] = 1;
        h[27] = (byte)body.Length;
        s.Write(h);
        s.Write(body);
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has already passed, so an IOException
        // leaves the folder behind.
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }
}
