using Engine;
using Engine.Audio;
using Raylib_cs;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class AudioOpenAheadTests
{
    // The device opened while the window opens is the one the audio set-up then takes: the same outcome and one
    // report of a missing device, and a device nobody takes is closed.
    [Fact]
    public void The_open_takes_the_device_opened_ahead_and_an_untaken_one_is_closed()
    {
        var log = new RecordingLogSink();
        var before = Log.SetSink(log);
        try
        {
            RaylibAudioBackend.OpenAhead();
            var backend = RaylibAudioBackend.TryOpen();
            Assert.Equal((bool)Raylib.IsAudioDeviceReady(), backend is not null);
            backend?.Shutdown();
            Assert.Equal(backend is null ? 1 : 0, log.Lines.Count(l => l.Message.StartsWith("audio: no sound device", StringComparison.Ordinal)));

            RaylibAudioBackend.OpenAhead();
            RaylibAudioBackend.CloseAhead();
            Assert.False((bool)Raylib.IsAudioDeviceReady());
        }
        finally
        {
            Log.SetSink(before);
        }
    }
}
