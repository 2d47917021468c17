/*
 * Finds the length, sample rate and channel count of a sound file without decoding its audio.
 * TryRead looks at the first four bytes, rewinds and hands the stream to the WAV or the Ogg
 * reader. The WAV reader walks the chunks and divides the data size by the byte rate; the Ogg
 * reader takes the format from the first page and the length from the last. Both return null with
 * a reason on bad content, and an empty error on success.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>What a sound file's header tells: its length, sample rate and channels.</summary>
public readonly record struct AudioFileInfo(float Length, int Frequency, int Channels)
{
    /// <summary>Bytes read from the end of an Ogg file to find its last page.</summary>
    private const int OggTailBytes = 64 * 1024;

    /// <summary>Reads a WAV (PCM or float) or Ogg Vorbis header; null with <paramref name="error"/> when it cannot.</summary>
    public static AudioFileInfo? TryRead(string path, out string error)
    {
        // Missing files, denied access and reads that hit the end early become a null result with
        // the exception's message; other exceptions reach the caller.
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> magic = stackalloc byte[4];
            if (fs.ReadAtLeast(magic, 4, false) < 4)
            {
                error = "file too short";
                return null;
            }
            // Both readers expect the stream at its start, since their offsets count from there.
            fs.Position = 0;
            if (magic.SequenceEqual("RIFF"u8)) return ReadWav(fs, out error);
            if (magic.SequenceEqual("OggS"u8)) return ReadOgg(fs, out error);
            error = "neither WAV nor Ogg";
            return null;
        }
        catch (IOException e)
        {
            error = e.Message;
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The format must be known before the data chunk is met, because the length is computed there
    /// and the walk ends. Other chunks are skipped.
    /// </summary>
    private static AudioFileInfo? ReadWav(FileStream fs, out string error)
    {
        Span<byte> head = stackalloc byte[12];
        if (fs.ReadAtLeast(head, 12, false) < 12 || !head[8..12].SequenceEqual("WAVE"u8))
        {
            error = "not a WAVE file";
            return null;
        }
        int channels = 0, rate = 0, byteRate = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (fs.ReadAtLeast(chunk, 8, false) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var body = fs.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || fs.ReadAtLeast(fmt, 16, false) < 16)
                {
                    error = "short fmt chunk";
                    return null;
                }
                var format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                // 1 is PCM, 3 is float and 0xFFFE is the extensible format.
                if (format is not (1 or 3 or 0xFFFE))
                {
                    error = $"unsupported WAV encoding {format}";
                    return null;
                }
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[8..]);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                // Still zero if no fmt chunk came first. The check also keeps the division below
                // from a zero byte rate.
                if (byteRate <= 0 || channels <= 0 || rate <= 0)
                {
                    error = "data before a valid fmt chunk";
                    return null;
                }
                // A writer that never finished leaves a size past the end: count what is there.
                var bytes = Math.Min(size, fs.Length - body);
                error = "";
                // For 16-bit stereo at 44,100 Hz the byte rate is 176,400, so 441,000 bytes give
                // 2.5 s.
                return new AudioFileInfo((float)(bytes / (double)byteRate), rate, channels);
            }
            // Chunks are padded to an even length: a size of 5 moves on by 6. Counting from body
            // makes the step right however much of the chunk was read. A position past the end
            // makes the next read come up short, which ends the loop.
            fs.Position = body + size + (size & 1);
        }
        error = "no data chunk";
        return null;
    }

    /// <summary>
    /// No audio packet is decoded: the last page's sample position divided by the rate is the
    /// length.
    /// </summary>
    private static AudioFileInfo? ReadOgg(FileStream fs, out string error)
    {
        var head = new byte[Math.Min(fs.Length, 4096)];
        fs.ReadExactly(head);
        // 27 bytes of page header, at least one segment entry and the 30-byte Vorbis
        // identification packet.
        if (head.Length < 28 + 30)
        {
            error = "Ogg file too short";
            return null;
        }
        var serial = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(14));
        var segments = head[26];
        // The packet follows the segment table, whose size varies. With one segment it starts at
        // 28, which puts the channel count at 39 and the rate at 40.
        var packet = 27 + segments;
        if (packet + 16 > head.Length || head[packet] != 1 || !head.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            error = "Ogg stream is not Vorbis";
            return null;
        }
        var channels = head[packet + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(packet + 12));
        if (channels == 0 || rate <= 0)
        {
            error = "bad Vorbis header";
            return null;
        }
        // An Ogg page is at most 65,307 bytes, so this tail holds the whole last page when nothing
        // follows it. A shorter file is read entirely.
        var tailLength = (int)Math.Min(fs.Length, OggTailBytes);
        var tail = new byte[tailLength];
        fs.Position = fs.Length - tailLength;
        fs.ReadExactly(tail);
        // Runs backwards so the first match is the last page, starting where a full 27-byte header
        // still fits.
        for (var i = tail.Length - 27; i >= 0; i--)
        {
            if (tail[i] != (byte)'O' || !tail.AsSpan(i, 4).SequenceEqual("OggS"u8)) continue;
            // Skips pages of other streams in the same file, and most chance matches of the marker
            // inside audio data.
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i + 14)) != serial) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
            // A position of -1 marks a page on which no packet ends, so an earlier page must give
            // the length.
            if (granule < 0) continue;
            error = "";
            // The position counts samples per channel, so channels play no part: 441,000 at 44,100
            // Hz is 10 s.
            return new AudioFileInfo((float)(granule / (double)rate), rate, channels);
        }
        error = "no last Ogg page";
        return null;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same under any system language, as in "2.5
    /// s, 44100 Hz, 2 ch".
    /// </summary>
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Length:0.###} s, {Frequency} Hz, {Channels} ch");
}
