using Xunit;

namespace Game.Tests;

/// <summary>
/// Tests that open a window in the test process. The window library keeps one window per process and is
/// not safe to drive from two threads, so these never run in parallel with each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window in the test process";
}
