using Engine;
using Xunit;

namespace Engine.Tests.Host;

public sealed class GameFrameTests
{
    [Theory]
    [InlineData(540, 960, 0, 540)] // the design aspect fills the window
    [InlineData(360, 800, 0, 360)] // taller than 9:16: the whole width, layout handles the height
    [InlineData(1280, 720, 437, 405)] // landscape: a centred 9:16 frame with bars at the sides
    [InlineData(720, 405, 246, 228)]
    [InlineData(541, 960, 0, 540)] // one pixel too wide: the frame keeps its aspect
    public void A_window_wider_than_nine_by_sixteen_draws_the_game_in_a_centred_frame(int w, int h, int left, int width) =>
        Assert.Equal((left, width), RaylibBackend.FrameIn(w, h, 9f / 16f));
}
