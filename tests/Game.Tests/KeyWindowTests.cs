using Engine;
using Xunit;

namespace Game.Tests;

/// <summary>Keys sent to the X server as a keyboard's are, read through the window backend's own input path.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyWindowTests
{
    private readonly RaylibBackend _backend;

    public KeyWindowTests(SharedWindow window) => _backend = window.Open(540, 960);

    [PointerWindowFact]
    public void A_back_key_pressed_and_released_between_two_frames_is_down_for_one_frame_and_up_the_next()
    {
        var runtime = Runtime.Create(_backend);
        using var x = XTestPointer.Open();
        // Without a window manager the key focus follows the pointer.
        var w = Raylib_cs.Raylib.GetWindowPosition();
        x.MoveTo((int)w.X + 100, (int)w.Y + 100);
        runtime.RunFrames(3, 1f / 60f);
        var input = runtime.Input;
        Assert.False(input.GetKey(Key.Escape));

        x.TapKey(XTestPointer.EscapeSym);
        var seen = new List<(bool Down, bool Held, bool Up)>();
        for (var i = 0; i < 6; i++)
        {
            runtime.Frame(1f / 60f);
            seen.Add((input.GetKeyDown(Key.Escape), input.GetKey(Key.Escape), input.GetKeyUp(Key.Escape)));
        }
        var down = seen.FindIndex(s => s.Down);
        Assert.True(down >= 0, "the tapped key never came down: " + string.Join(", ", seen));
        Assert.True(seen[down].Held);
        Assert.Equal((false, false, true), seen[down + 1]);
        Assert.Single(seen, s => s.Down);
    }
}
