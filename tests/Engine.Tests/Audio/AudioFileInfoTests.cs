/*
 * Checks that AudioFileInfo.TryRead finds length, sample rate and channel count in WAV and Ogg
 * Vorbis files, or returns null with a reason. SoundFiles writes each input into a temporary
 * folder, which Dispose removes after the test. Expected lengths are compared to three decimals,
 * because a file holds a whole number of frames.
 */
using Engine.Audio;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class AudioFileInfoTests : IDisposable
{
    private readonly SoundFiles _files = new();

    public void Dispose() => _files.Dispose();

    [Theory]
    [InlineData(1.0, 8000, 1, false)]
    [InlineData(0.25, 22050, 2, false)]
    [InlineData(2.5, 44100, 2, true)]
    public void A_wav_header_gives_length_rate_and_channels(double seconds, int rate, int channels, bool listChunk)
    {
        var info = AudioFileInfo.TryRead(_files.Wav("a.wav", seconds, rate, channels, listChunk: listChunk), out var error);
        Assert.NotNull(info);
        Assert.Equal("", error);
        Assert.Equal((float)seconds, info.Value.Length, 3);
        Assert.Equal(rate, info.Value.Frequency);
        Assert.Equal(channels, info.Value.Channels);
    }

    /// <summary>
    /// The header claims far more than the 8000 data bytes written (4000 mono frames of 2 bytes).
    /// At 16000 bytes a second, the bytes present give 0.5 s.
    /// </summary>
    [Fact]
    public void A_wav_whose_data_size_runs_past_the_end_counts_only_the_bytes_present()
    {
        var info = AudioFileInfo.TryRead(_files.Wav("cut.wav", 0.5, declaredExtra: 0x7FFF_0000), out _);
        Assert.Equal(0.5f, info!.Value.Length, 3);
    }

    /// <summary>
    /// The last granule is 66150, and 66150 / 44100 = 1.5 s. The middle page's granule of 1000
    /// would give about 0.02 s.
    /// </summary>
    [Fact]
    public void An_ogg_vorbis_length_comes_from_the_last_page()
    {
        var info = AudioFileInfo.TryRead(_files.Ogg("m.ogg", 44100, 2, 44100L * 3 / 2), out _);
        Assert.NotNull(info);
        Assert.Equal(1.5f, info.Value.Length, 3);
        Assert.Equal(44100, info.Value.Frequency);
        Assert.Equal(2, info.Value.Channels);
    }

    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "text", "hello, not a sound file"u8.ToArray() },
        { "riff without wave", "RIFF\0\0\0\0AVI LIST"u8.ToArray() },
        { "wave without data", "RIFF\u0004\0\0\0WAVE"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Unreadable_files_give_no_info_and_a_reason(string name, byte[] bytes)
    {
        Assert.Null(AudioFileInfo.TryRead(_files.Bytes(name, bytes), out var error));
        Assert.NotEqual("", error);
    }

    [Fact]
    public void An_ogg_of_another_codec_is_refused()
    {
        Assert.Null(AudioFileInfo.TryRead(_files.Ogg("o.ogg", 48000, 2, 48000, codec: "OpusHe"), out var error));
        Assert.Contains("Vorbis", error);
    }
}
