using Tessel;
using Xunit;

namespace Game.Tests.Entry;

/// <summary>The decorated first loading panel's marker.</summary>
public sealed class FirstLoadingPanelTests
{
    [Theory]
    [InlineData(0f, -220f)]
    [InlineData(0.11f, -220f)]
    [InlineData(0.12f, -215f)]
    [InlineData(0.55f, 0f)]
    [InlineData(1f, 225f)]
    public void The_marker_rests_until_the_bar_passes_011_and_ends_at_225(float bar, float x) =>
        Assert.Equal(x, MFirstLoadingPanel.MarkerX(bar), 3);
}
