using System.Numerics;
using Engine;
using Ostrel;
using Tessel;
using Tessel.Play;

namespace Bench;

/// <summary>Drops every log line (a long run would otherwise keep them all).</summary>
internal sealed class DroppingLogSink : ILogSink
{
    public void Write(LogLevel level, string message) { }
}
