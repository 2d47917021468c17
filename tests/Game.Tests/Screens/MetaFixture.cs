using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Testing;
using Game.Tests.Content;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>
/// The started-at-home screens with the shop's tables (Product, Promotion, SegmentConfig) from the
/// package, the gift-bag and promotion modules registered, and optionally a scripted Android side
/// whose videos end as the test says.
/// </summary>
internal sealed class MetaFixture : IDisposable
{
    private static readonly Lazy<ContentPackage> _package = new(() => new ContentPackage());

    private MetaFixture(ScreenFixture screens) => Screens = screens;

    public ScreenFixture Screens { get; }
    public GiftbagControlModule Bags { get; private set; } = null!;
    public MPromotionModule Promotions { get; private set; } = null!;
    public MTaskModule Tasks { get; private set; } = null!;
    public ScriptedJavaBridge? Side { get; private set; }

    /// <summary>Tables the shop reads, by type; a test may hide one.</summary>
    public HashSet<Type> Hidden { get; } = new();

    public static ProductSheetData Products => _package.Value.Table<ProductSheetData>(ProductSheetData.TableName);
    public static PromotionSheetData Promotion => _package.Value.Table<PromotionSheetData>(PromotionSheetData.TableName);
    public static SegmentConfigSheetData Segments => _package.Value.Table<SegmentConfigSheetData>(SegmentConfigSheetData.TableName);

    /// <summary>Home open with <paramref name="gems"/> gems; the offer is built as the level scene's start builds it.</summary>
    public static MetaFixture AtHome(int gems, Action<MArchiveModule>? setup = null, bool videos = false)
    {
        var f = new MetaFixture(ScreenFixture.AtHome(gems, setup));
        MMetaSheets.source = t => f.Hidden.Contains(t) ? null
            : t == typeof(ProductSheetData) ? Products : t == typeof(PromotionSheetData) ? Promotion : null;
        if (videos)
        {
            f.Side = new ScriptedJavaBridge(f.Screens.Runtime);
            JavaBridge.Current = f.Side;
            PavexSdk.RebindForTests();
            PavexAndroidSDK.CreateReceiverObject();
        }
        f.Bags = new GiftbagControlModule();
        f.Promotions = new MPromotionModule();
        f.Screens.Entry.registry.AddModule(f.Bags);
        f.Screens.Entry.registry.AddModule(f.Promotions);
        f.Tasks = new MTaskModule(() => _package.Value.Table<TaskSheetData>(TaskSheetData.TableName));
        f.Screens.Entry.registry.AddModule(f.Tasks);
        f.Tasks.Initialize();
        f.Bags.InitGiftMSG();
        return f;
    }

    /// <summary>Opens the shop from home's skin button, with the gift-bag pop-up closed if it popped.</summary>
    public MShopPanel OpenSkins()
    {
        Screens.Click<MHomePanel>("bottom_bar/skin_button");
        Screens.UntilOpened<MShopPanel>();
        ClosePopIfShown();
        return Screens.Panel<MShopPanel>();
    }

    public void ClosePopIfShown()
    {
        Screens.Runtime.RunFrames(30, UiTestDriver.FrameSeconds);
        if (!Screens.Panel<MGiftBagPopPanel>().isClosed)
        {
            Screens.Click<MGiftBagPopPanel>("card/close_button");
            Screens.UntilClosed<MGiftBagPopPanel>();
        }
    }

    /// <summary>Clicks the widget <paramref name="child"/> of a list cell.</summary>
    public void ClickCell(VUIComponent cell, string child)
    {
        foreach (var canvas in EventSystem.Current.Canvases) canvas.UpdateLayout();
        var node = cell.gameobject!.Transform.FindDeep(child);
        Assert.NotNull(node);
        Screens.Driver.ClickAt(((RectTransform)node!).ScreenRect.Center);
    }

    /// <summary>The built skin cell showing ball <paramref name="key"/>.</summary>
    public static MItemShopComponent SkinCell(MShopPanel shop, int key)
    {
        var list = shop.skinList!;
        foreach (var line in list.builtLines)
            for (var slot = 0; slot < list.columnMax; slot++)
                if (list.TryToGetScrollItemByIndex(line, slot, out var item) && item!.row.key == key) return item;
        throw new Xunit.Sdk.XunitException("no built cell shows ball " + key);
    }

    public void Dispose()
    {
        MMetaSheets.source = null;
        Side?.Dispose();
        JavaBridge.ResetForTests();
        PavexAdCallBack.ResetForTests();
        PavexSdk.ResetForTests();
        Screens.Dispose();
    }
}
