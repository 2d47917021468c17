/*
 * Opens a RevivePrompt, feeds it mouse and key input over a few frames, and counts both callbacks
 * to show that one opening gives one answer.
 */
using System.Numerics;
using Engine;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The minimal revive screen answers once, by key or by click.</summary>
public sealed class RevivePromptTests : IDisposable
{
    private readonly GamingFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_click_on_revive_accepts_once_and_escape_declines()
    {
        var prompt = new GameObject("revive").AddComponent<RevivePrompt>();
        int accepted = 0, declined = 0;
        prompt.Show(() => accepted++, () => declined++);
        var r = prompt.AcceptRect;
        _f.Backend.NextInput.MousePosition = new Vector2(r.X + 5f, r.Y + 5f);
        _f.Backend.NextInput.Left = true;
        // The button stays down for three frames, so a count of one shows that holding it does not
        // accept again.
        _f.Frames(3);
        Assert.Equal((1, 0), (accepted, declined));
        Assert.False(prompt.isOpen);
        // Released before reopening, so that only Escape can answer the second time.
        _f.Backend.NextInput.Left = false;
        prompt.Show(() => accepted++, () => declined++);
        _f.Runtime.Input.PressKeyNextFrame(Key.Escape);
        _f.Frames(2);
        Assert.Equal((1, 1), (accepted, declined));
    }
}
