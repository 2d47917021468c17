/*
 * Checks when the gift-bag offer pops and what it lists, at three depths. `PopTest` is called
 * alone as a pure rule; `GiftbagControlModule` is built by hand from the shipped product and
 * segment tables; and a `MetaFixture` runs the real shop, result and pop-up panels. The module has
 * to be given its data by `InitGiftMSG` before it answers pop questions, which the fixture's
 * `Bags` already has. Pops seen through panels are recognised by the design events they add to the
 * fixture's services.
 */
using Engine.UI;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The gift-bag offer: its pop rules, the list it builds from the table and the save, and its pops at the shop and after losses.</summary>
public sealed class GiftBagTests
{
    /// <summary>
    /// Zero earlier events pop even at frequency 0, where a remainder could not be taken. Later
    /// counts pop when they divide evenly: 6 at frequency 3 does, 4 leaves 1 and does not. At
    /// frequency -1 the count 5 pops, as 5 % -1 is 0. A count of -1, or having no bag, gives false.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true, true)]
    [InlineData(0, 0, true, true)]
    [InlineData(0, 3, false, false)]
    [InlineData(-1, 3, true, false)]
    [InlineData(3, 0, true, false)]
    [InlineData(1, 1, true, true)]
    [InlineData(5, -1, true, true)]
    [InlineData(3, 3, true, true)]
    [InlineData(6, 3, true, true)]
    [InlineData(4, 3, true, false)]
    [InlineData(6, 3, false, false)]
    public void A_pop_comes_first_each_day_then_every_frequency_th_time_and_never_again_at_frequency_0(int times, int frequency, bool haveGiftbag, bool pops) =>
        Assert.Equal(pops, GiftbagControlModule.PopTest(times, frequency, haveGiftbag));

    // Segment keys of the shipped SegmentConfig table: the shop, pause and lost-level frequencies each gives.
    [Theory]
    [InlineData(10001, 3, 3, 3)]
    [InlineData(10002, 5, 5, 5)]
    [InlineData(10003, 4, 4, 4)]
    [InlineData(10006, 3, 3, 2)]
    public void The_frequencies_come_from_the_segments_positions(int segment, int shop, int pause, int failOver)
    {
        var bags = new GiftbagControlModule();
        // Count 0 pops once an offer exists, so false here comes from the missing offer and not
        // from the count.
        Assert.False(bags.Deal2ShowPack_Shop(0), "nothing pops before the offer is built");
        bags.InitGiftMSG(null, MetaFixture.Products, MPlayerLevelModule.Build(segment, MetaFixture.Segments.GetRowData(segment)!));
        Assert.Equal((shop, pause, failOver), (bags.Frequency_shop, bags.Frequency_pause, bags.Frequency_failOver));
        // The counts that pop over a day's first seven events of each kind follow those frequencies.
        int[] Pops(Func<int, bool> test) => Enumerable.Range(0, 7).Where(test).ToArray();
        // With segment 10006 the shop counts that pop are 0, 3 and 6, while the lost-level counts
        // are 0, 2, 4 and 6. Unequal frequencies like these would reveal two of the three methods
        // being mixed up.
        Assert.Equal(Pops(t => t % shop == 0), Pops(bags.Deal2ShowPack_Shop));
        Assert.Equal(Pops(t => t % pause == 0), Pops(bags.Deal2ShowPack_Pause));
        Assert.Equal(Pops(t => t % failOver == 0), Pops(bags.Deal2ShowPack_FailEnd));
    }

    [Fact]
    public void The_offer_is_the_tables_bags_less_the_sold_out_ones_and_the_save_keeps_its_list()
    {
        using var f = MetaFixture.AtHome(0, a =>
        {
            a.GetSoldOutGiftBag();
            // 10009 is a bag of the table and 99999 is not, so one entry must remove a bag from
            // the offer and the other must be ignored.
            a.SetSoldOutGiftBag(10009);
            a.SetSoldOutGiftBag(99999);
        });
        Assert.Equal(new[] { 10008, 10010 }, f.Bags.AllGiftData!.Select(r => r.key));
        Assert.Equal(new[] { 10009 }, f.Bags.GiftBagMsg_soldOut);
        // A key that is no longer a bag is dropped in memory only: the archive's list is untouched.
        Assert.Equal(new[] { 10009, 99999 }, f.Screens.Archive.GetSoldOutGiftBag());
        Assert.Equal((3, 3, 3), (f.Bags.Frequency_shop, f.Bags.Frequency_pause, f.Bags.Frequency_failOver));

        f.Screens.Ui.OpenPanel<MGiftBagPopPanel>(false, null, null);
        f.Screens.UntilOpened<MGiftBagPopPanel>();
        // This event is expected with two bags left; with none left the pop-up reports `SPREE1`
        // instead.
        Assert.Contains("SPREE21", f.Screens.Services.Design);
        var list = f.Screens.Panel<MGiftBagPopPanel>().list!;
        // Bags start at scroll index 1: index 1 holds the first bag, 10008, and index 2 the
        // second, 10010.
        Assert.True(list.TryToGetScrollItemByIndex(1, 0, out var open));
        Assert.True(list.TryToGetScrollItemByIndex(2, 0, out var locked));
        Assert.Equal((10008, 10010), (open!.data.key, locked!.data.key));
        string Content(MGiftBagComp c) => c.gameobject!.Transform.FindDeep("content_text")!.GetComponent<Text>()!.Content;
        bool Shown(MGiftBagComp c, string w) => c.gameobject!.Transform.FindDeep(w)!.GameObject.ActiveSelf;
        // Only the first remaining bag can be bought. 10010 waits behind 10008 because the
        // sold-out 10009 between them has left the list.
        Assert.Equal(("Available now", false), (Content(open), Shown(open, "mask_image")));
        Assert.Equal(("Buy the previous bag first", true), (Content(locked), Shown(locked, "mask_image")));
        Assert.Equal("+60%", open.gameobject!.Transform.FindDeep("onsaleTag_text")!.GetComponent<Text>()!.Content);
        Assert.Equal("$ 1.99", open.gameobject.Transform.FindDeep("price_text")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_recycled_cell_shows_the_chain_link_its_row_asks_for()
    {
        using var f = MetaFixture.AtHome(0);
        // A handmade row carrying `LastBagKey`, the key whose cell has no link to a following bag.
        // The shipped row of the same game type below supplies the linked case.
        var last = new ProductRowData { key = MGiftBagComp.LastBagKey, productGameType = 4, productCount = 100 };
        var other = MetaFixture.Products.rows.First(r => r.productGameType == 4);
        var holder = new Engine.GameObject("cells");
        var cell = new MPopGiftComp(holder.Transform, last);
        bool Linked() => cell.gameobject!.Transform.FindDeep("chain_recttransform")!.GameObject.ActiveSelf;
        Assert.False(Linked());
        cell.RefleshCompMessage(other);
        Assert.True(Linked());
        // Going back to the last bag must switch off the link that the previous row switched on; a
        // refresh that only ever showed it would pass the step before and fail here.
        cell.RefleshCompMessage(last);
        Assert.False(Linked());
    }

    [Fact]
    public void With_every_bag_sold_out_nothing_pops_and_the_pop_up_reports_none()
    {
        using var f = MetaFixture.AtHome(0, a =>
        {
            a.GetSoldOutGiftBag();
            // These three keys are the table's whole set of bags, so the offer ends up empty.
            foreach (var key in new[] { 10008, 10009, 10010 }) a.SetSoldOutGiftBag(key);
        });
        Assert.False(f.Bags.haveGiftbag());
        // Count 0 would pop with a bag in hand, so this false rests on the empty offer alone.
        Assert.False(f.Bags.Deal2ShowPack_Shop(0));
        f.Screens.Ui.OpenPanel<MGiftBagPopPanel>(false, null, null);
        f.Screens.UntilOpened<MGiftBagPopPanel>();
        Assert.Contains("SPREE1", f.Screens.Services.Design);
        Assert.Null(f.Screens.Panel<MGiftBagPopPanel>().list);
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("lose")]
    public void The_day_s_first_shop_opening_or_loss_pops_and_then_every_third(string where)
    {
        using var f = MetaFixture.AtHome(0);
        var s = f.Screens;
        var popped = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            // The event list grows over the whole loop, so a pop in this round is a rise above the
            // count taken before the panel opens.
            var before = s.Services.Design.Count(d => d == "Pack:Packpop:" + where);
            if (where == "shop")
            {
                s.Ui.OpenPanel<MShopPanel>(true, null, null);
                s.UntilOpened<MShopPanel>();
            }
            else
            {
                s.Ui.OpenPanel<MOverPanel>(true, null, new object[] { new MOverPanelArgs(10, 0, false, 1) });
                s.UntilOpened<MOverPanel>();
            }
            // Forty frames, two thirds of a second, give the pop-up time to open over the shop or
            // the result panel.
            s.Runtime.RunFrames(40, 1f / 60f);
            var pop = s.Panel<MGiftBagPopPanel>();
            if (s.Services.Design.Count(d => d == "Pack:Packpop:" + where) > before)
            {
                Assert.True(pop.isOpened);
                popped.Add(i);
                // The pop-up is closed before the next round, otherwise a round without a pop
                // would find it still open and fail.
                s.Ui.ClosePanel<MGiftBagPopPanel>(true, null);
            }
            else Assert.True(pop.isClosed);
            s.Ui.ClosePanel<MShopPanel>(true, null);
            s.Ui.ClosePanel<MOverPanel>(true, null);
            s.Runtime.RunFrames(10, 1f / 60f);
        }
        // The rounds see 0 to 4 earlier events, and at a frequency of 3 only 0 and 3 pop.
        Assert.Equal(new[] { 0, 3 }, popped);
        // The day's counter rises on the rounds without a pop too, which is what spaces the pops
        // out.
        Assert.Equal(5, where == "shop" ? s.Archive.MDailyOpenShopTimes : s.Archive.MDailyFalidTimes);
    }
}
