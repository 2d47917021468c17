using Engine;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Services;

/// <summary>Until the revive screen exists, a loss asks through the minimal prompt, and accepting plays the rewarded video.</summary>
public sealed class RevivePromptWiringTests : SdkFixture
{
    // The prompt's answer, the video's outcome, then what the level is told.
    public static TheoryData<Key, EVideoOutcome, bool, bool> Cases => new()
    {
        { Key.Enter, EVideoOutcome.Watched, true, false },
        { Key.Enter, EVideoOutcome.Skipped, false, true },
        { Key.Escape, EVideoOutcome.Watched, false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_revive_is_granted_only_by_a_video_watched_to_the_end(Key answer, EVideoOutcome outcome, bool revived, bool gaveUp)
    {
        var side = UseScripted();
        side.NextVideo = outcome;
        var services = new MGamingServices(() => null);
        int revives = 0, giveUps = 0;

        services.OpenRevivePanel(BaseStageBlockMgr.ReviveAvailable, () => revives++, () => giveUps++);
        var prompt = GameObject.FindFirst<RevivePrompt>();
        Assert.NotNull(prompt);
        Assert.True(prompt!.isOpen);

        Runtime.Input.PressKeyNextFrame(answer);
        Runtime.RunUntil(() => revives + giveUps > 0, 600, 1f / 60f);
        Step(30);

        Assert.False(prompt.isOpen);
        Assert.Equal(revived ? 1 : 0, revives);
        Assert.Equal(gaveUp ? 1 : 0, giveUps);
    }
}
