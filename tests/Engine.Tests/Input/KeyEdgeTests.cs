using Engine;
using Xunit;

namespace Engine.Tests.Input;

/// <summary>Key edges from what the window read: held keys, and presses that came and went between two reads.</summary>
public sealed class KeyEdgeTests
{
    // One read a frame: "h" held, "t" tapped since the last read, "ht" both, "-" neither.
    // Seen: "D" down this frame, "H" held, "U" up this frame, "-" none of them.
    [Theory]
    [InlineData("t - -", "DH U -")]
    [InlineData("h h -", "DH H U")]
    [InlineData("ht h -", "DH H U")]
    [InlineData("h - t -", "DH U DH U")]
    [InlineData("t t -", "DH H U")]
    [InlineData("h t -", "DH H U")]
    [InlineData("t h -", "DH H U")]
    public void A_key_tapped_between_two_reads_is_down_for_one_frame_and_up_the_next(string reads, string seen)
    {
        var input = new InputState();
        var actual = new List<string>();
        foreach (var read in reads.Split(' '))
        {
            var held = new HashSet<Key>();
            var tapped = new HashSet<Key>();
            if (read.Contains('h')) held.Add(Key.Escape);
            if (read.Contains('t')) tapped.Add(Key.Escape);
            input.Apply(new InputSnapshot { KeysHeld = held, KeysTapped = tapped });
            var s = (input.GetKeyDown(Key.Escape) ? "D" : "") + (input.GetKey(Key.Escape) ? "H" : "") + (input.GetKeyUp(Key.Escape) ? "U" : "");
            actual.Add(s == "" ? "-" : s);
            // Other keys are not touched by Escape's tap.
            Assert.False(input.GetKey(Key.Enter) || input.GetKeyDown(Key.Enter) || input.GetKeyUp(Key.Enter));
        }
        Assert.Equal(seen, string.Join(' ', actual));
    }
}
