/*
 * Takes the share offer from the home screen's button through its reward panel to the save, and
 * checks the panel by itself with wrong and with hand-made arguments. Every test builds a fresh
 * home fixture, clicks widgets by their path and waits with UntilOpened or UntilClosed before it
 * reads the panel or the archive. Those waits matter because panels open and close over several
 * frames.
 */
using Engine;
using Ostrel;
using Engine.UI;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The share offer on home and its reward panel.</summary>
public sealed class ShareRewardTests
{
    private static ScreenFixture AtHome() => ScreenFixture.AtHome(10);

    /// <summary>
    /// Closing comes before claiming because a claim ends the offer: after it the button opens
    /// nothing, so the order cannot be turned round.
    /// </summary>
    [Fact]
    public void Share_grants_once_and_close_grants_nothing()
    {
        using var f = AtHome();
        f.Click<MHomePanel>("top_bar/fb_button");
        f.UntilOpened<MGotFBRewardPanel>();
        var args = f.Panel<MGotFBRewardPanel>().shownArgs!;
        Assert.Equal(VTools.GetLanguageText(111001), args.title_text);
        f.Click<MGotFBRewardPanel>("card/close_button");
        f.UntilClosed<MGotFBRewardPanel>();
        Assert.False(f.Archive.IsClickFacebook);
        Assert.Equal(10, f.Archive.GameCoin);

        f.Click<MHomePanel>("top_bar/fb_button");
        f.UntilOpened<MGotFBRewardPanel>();
        // Read before the click, since the payout is checked against it: a ball must become
        // unlocked, while 30 coins would take the save from 10 to 40.
        var gift = f.Panel<MGotFBRewardPanel>().shownArgs!;
        f.Click<MGotFBRewardPanel>("card/share_button");
        f.UntilClosed<MGotFBRewardPanel>();
        Assert.True(f.Archive.IsClickFacebook);
        if (gift.giftType == EGiftType.Ball) Assert.True(f.Archive.IsUnlockedBall(gift.number));
        else Assert.Equal(10 + gift.number, f.Archive.GameCoin);

        // Claimed: the button no longer offers anything.
        var coins = f.Archive.GameCoin;
        f.Click<MHomePanel>("top_bar/fb_button");
        // Half a second of frames gives a panel the chance to open, so finding it closed
        // afterwards means something.
        f.Runtime.RunFrames(30, 1f / 60f);
        Assert.True(f.Panel<MGotFBRewardPanel>().isClosed);
        Assert.Equal(coins, f.Archive.GameCoin);
    }

    [Fact]
    public void Homes_player_button_shows_the_players_avatar_and_the_share_buttons_show_one_other_mark()
    {
        using var f = AtHome();
        var texture = Texture.Create(0, 64, 64, "game_atlas");
        // Names each sprite after the name asked for, so comparing sprite names tells which
        // picture an image uses. It must be set before the templates are built.
        MScreenContext.spriteSource = (_, name) => new Sprite(name, texture, new Rect(0, 0, 64, 64));
        // Gives null when the node, its image or the sprite is missing, hence the NotNull checks
        // beside the comparisons.
        string? Icon(GameObject root, string name) => root.Transform.FindDeep(name)?.GameObject.GetComponent<Image>()?.Sprite?.Name;
        var home = MScreenTemplates.BuildHome();
        var player = Icon(home, "player_button_icon");
        var share = Icon(home, "fb_button_icon");
        Assert.NotNull(player);
        Assert.Equal(Icon(MDailyTemplates.BuildPlayer(), "player_avatar"), player);
        Assert.NotNull(share);
        Assert.NotEqual(player, share);

        f.Click<MHomePanel>("top_bar/fb_button");
        f.UntilOpened<MGotFBRewardPanel>();
        Assert.Equal(share, f.Panel<MGotFBRewardPanel>().shownArgs!.buttonStyle.sprite?.Name);
    }

    [Fact]
    public void The_reward_panel_without_its_arguments_logs_and_a_plain_style_shows_its_text()
    {
        using var f = AtHome();
        // A string in place of RewardPanelArgs: the panel still opens, logs the error and can be
        // closed.
        f.Ui.OpenPanel<MGotFBRewardPanel>(true, null, new object[] { "wrong" });
        f.UntilOpened<MGotFBRewardPanel>();
        Assert.Contains("Celebration_panel 打开参数不正确", f.Errors);
        f.Click<MGotFBRewardPanel>("card/close_button");
        f.UntilClosed<MGotFBRewardPanel>();

        var runs = 0;
        var style = new ButtonStyle("Go", new Engine.Color(1, 0, 0, 1), null);
        f.Ui.OpenPanel<MGotFBRewardPanel>(true, null, new object[] { new RewardPanelArgs(EGiftType.Coin, 30, "T", "C", style, () => runs++) });
        f.UntilOpened<MGotFBRewardPanel>();
        Assert.Equal("Go", f.Widget<MGotFBRewardPanel, Text>("card/share_button/nopic_text")!.Content);
        Assert.False(f.Widget<MGotFBRewardPanel, RectTransform>("card/share_button/pic_recttransform")!.GameObject.ActiveSelf);
        Assert.Equal(new Engine.Color(1, 0, 0, 1), f.Widget<MGotFBRewardPanel, Image>("card/share_button")!.Color);
        Assert.Equal("+30", f.Widget<MGotFBRewardPanel, Text>("card/gift_recttransform/num_text")!.Content);
        f.Click<MGotFBRewardPanel>("card/share_button");
        // Two more frames after the tap, so a callback run again on a later frame would show in
        // the count.
        f.Runtime.RunFrames(2, 1f / 60f);
        Assert.Equal(1, runs);
    }
}
