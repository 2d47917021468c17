using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The gift bags still on offer (Product rows of game type 4 not in the saved sold-out list, in
/// offer order) and the three pop tests of the shop, a lost level and a restart from the pause
/// screen. The list is built when the level scene starts; before that nothing pops.
/// </summary>
public class GiftbagControlModule : VModule
{
    /// <summary>Product game type of a gift bag.</summary>
    public const int GiftBagType = 4;

    /// <summary>The frequency a segment position falls back to, and the one in force before the list is built.</summary>
    public const int DefaultFrequency = 3, UninitialisedFrequency = 4;

    /// <summary>Design events of the pops.</summary>
    public const string ShopPopEvent = "Pack:Packpop:shop", LosePopEvent = "Pack:Packpop:lose", PausePopEvent = "Pack:Packpop:Pause";

    /// <summary>Keys of bags no longer offered (a copy of the saved list, pruned of keys that are no longer bags).</summary>
    public List<int> GiftBagMsg_soldOut = new();

    /// <summary>Keys of the bags still on offer, in table order.</summary>
    public List<int> AllGiftbag_notBuy = new();

    /// <summary>Pop frequencies of the shop, a lost level and the pause screen's restart.</summary>
    public int Frequency_shop = UninitialisedFrequency, Frequency_failOver = UninitialisedFrequency, Frequency_pause = UninitialisedFrequency;

    /// <summary>The bags on offer in offer order; null until <see cref="InitGiftMSG()"/>.</summary>
    public List<ProductRowData>? AllGiftData { get; private set; }

    /// <summary>Builds the offer from the Product table and the save; the frequencies come from the player's segment.</summary>
    public void InitGiftMSG() =>
        InitGiftMSG(V.ArchiveModule<MArchiveModule>()?.GetSoldOutGiftBag(), MMetaSheets.Get<ProductSheetData>(), V.Module<MPlayerLevelModule>()?.PlayerSegment);

    /// <summary>
    /// Builds the offer from <paramref name="soldOut"/> (copied, never changed) and <paramref name="products"/>;
    /// <paramref name="segment"/> gives the frequencies of position 0 (shop), 1 (pause) and 2 (lost level), 3 without one.
    /// </summary>
    public void InitGiftMSG(IReadOnlyList<int>? soldOut, ProductSheetData? products, BasePlayerSegment? segment)
    {
        AllGiftbag_notBuy = new List<int>();
        // A copy: pruning it must never reach the archive's cached list, which a later save would store.
        GiftBagMsg_soldOut = soldOut is null ? new List<int>() : new List<int>(soldOut);
        if (products is null) Log.Error("礼包初始化失败: 没有Product表");
        else
            foreach (var row in products.rows)
                if (row.productGameType == GiftBagType) AllGiftbag_notBuy.Add(row.key);
        for (var i = GiftBagMsg_soldOut.Count - 1; i >= 0; i--)
        {
            if (!AllGiftbag_notBuy.Remove(GiftBagMsg_soldOut[i])) GiftBagMsg_soldOut.RemoveAt(i);
        }
        var data = new List<ProductRowData>(AllGiftbag_notBuy.Count);
        foreach (var key in AllGiftbag_notBuy)
            if (products?.GetRowData(key, tryGet: true) is { } row) data.Add(row);
        data.Sort(static (a, b) => a.productSort.CompareTo(b.productSort));
        AllGiftData = data;
        Frequency_shop = segment?.getGiftBagLogic(0) ?? DefaultFrequency;
        Frequency_pause = segment?.getGiftBagLogic(1) ?? DefaultFrequency;
        Frequency_failOver = segment?.getGiftBagLogic(2) ?? DefaultFrequency;
    }

    /// <summary>Whether a bag is on offer.</summary>
    public bool haveGiftbag() => AllGiftData is { Count: > 0 };

    /// <summary>The shop's pop test for the day's openings before this one.</summary>
    public bool Deal2ShowPack_Shop(int times) => PopTest(times, Frequency_shop, haveGiftbag());

    /// <summary>The lost level's pop test for the day's losses before this one.</summary>
    public bool Deal2ShowPack_FailEnd(int times) => PopTest(times, Frequency_failOver, haveGiftbag());

    /// <summary>The pause screen restart's pop test for the day's restarts before this one.</summary>
    public bool Deal2ShowPack_Pause(int times) => PopTest(times, Frequency_pause, haveGiftbag());

    /// <summary>
    /// The first event of a day pops whenever a bag is on offer; later ones every
    /// <paramref name="frequency"/>-th time. A frequency of 0 never pops again.
    /// </summary>
    public static bool PopTest(int times, int frequency, bool haveGiftbag)
    {
        if (times == 0) return haveGiftbag;
        if (times < 0 || !haveGiftbag || frequency == 0) return false;
        return times % frequency == 0;
    }

    /// <summary>
    /// A lost level's results: the offer pops when its test passes for the day's losses so far,
    /// and the loss is counted either way.
    /// </summary>
    public static void Try2PopAfterLoss(MScreenContext ctx)
    {
        var times = ctx.archive.MDailyFalidTimes;
        if (V.Module<GiftbagControlModule>() is { } bags && bags.Deal2ShowPack_FailEnd(times))
        {
            ctx.Design(LosePopEvent);
            MScreenContext.ui?.OpenPanel<MGiftBagPopPanel>(false, null, null);
        }
        ctx.archive.MDailyFalidTimes = times + 1;
    }
}
