/*
 * Feeds scripted snapshots one by one to a single InputState and checks, after each, the pointer
 * position, the move since the previous read and whether the left button went down. Each row of
 * Reads needs one expected position and one down flag per snapshot, because the test indexes all
 * three arrays together.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Input;

/// <summary>Where a press is seen: at the point it went down, even when the read that first sees it also saw a move.</summary>
public sealed class PressPositionTests
{
    private static readonly Vector2 Down = new(100, 500), Moved = new(100, 300), Further = new(100, 200);

    public static TheoryData<string, InputSnapshot[], Vector2[], bool[]> Reads => new()
    {
        {
            "pressed and moved within one read: the press at its point, the move at the next read",
            new[] { Read(true, Moved, Down), Read(true, Further), Read(false, Further) },
            new[] { Down, Further, Further }, new[] { true, false, false }
        },
        {
            "pressed in place: where the pointer is",
            new[] { Read(true, Down), Read(true, Moved) },
            new[] { Down, Moved }, new[] { true, false }
        },
        {
            "a press point given for a press already held changes nothing",
            new[] { Read(true, Down), Read(true, Moved, Further) },
            new[] { Down, Moved }, new[] { true, false }
        },
        {
            "a press point without a press changes nothing",
            new[] { Read(false, Moved, Down) },
            new[] { Moved }, new[] { false }
        },
    };

    private static InputSnapshot Read(bool held, Vector2 at, Vector2? pressedAt = null) =>
        new() { Left = held, MousePosition = at, LeftPressedAt = pressedAt };

    [Theory]
    [MemberData(nameof(Reads))]
    public void A_press_is_seen_where_it_went_down(string _, InputSnapshot[] reads, Vector2[] seenAt, bool[] downs)
    {
        var input = new InputState();
        // The first move is measured from zero, so the first read in the first case must report a
        // delta of (100, 500).
        var previous = Vector2.Zero;
        for (var i = 0; i < reads.Length; i++)
        {
            input.Apply(reads[i]);
            Assert.Equal(seenAt[i], input.MousePosition);
            Assert.Equal(seenAt[i] - previous, input.MouseDelta);
            Assert.Equal(downs[i], input.GetMouseButtonDown(0));
            // The delta follows the reported position, not the raw one: in the first case the
            // second read gives (100, 200) - (100, 500) = (0, -300), and the point Moved is never
            // reported.
            previous = seenAt[i];
        }
    }
}
