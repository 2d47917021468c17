using Engine;
using Xunit;

namespace Engine.Tests.Util;

public sealed class JsonWarmUpTests
{
    // The warm-up swallows its own failure (the first real use pays instead), so a record or format change that
    // breaks its round trip would otherwise go unseen and the start-up would quietly lose it.
    [Fact]
    public async Task The_warm_up_round_trips_without_a_failure()
    {
        var log = new RecordingLogSink();
        var before = Log.SetSink(log);
        try
        {
            await Json.WarmUp().WaitAsync(TimeSpan.FromSeconds(30));
        }
        finally
        {
            Log.SetSink(before);
        }
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("json: warm-up", StringComparison.Ordinal));
    }
}
