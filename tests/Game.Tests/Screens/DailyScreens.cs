using Engine;
using Game.Tests.Content;
using Ostrel;
using Tessel;

namespace Game.Tests.Screens;

/// <summary>
/// What the daily screens' tests share: the shipped daily tables, a scripted Android side whose
/// videos end as the test says, and the statics put back afterwards.
/// </summary>
internal sealed class DailyScreens : IDisposable
{
    private static readonly ContentPackage Package = new();
    private ScriptedJavaBridge? _side;

    public DailyScreens()
    {
        var gifts = Package.Table<LoginFreeGiftSheetData>(LoginFreeGiftSheetData.TableName);
        var prizes = Package.Table<AdvideoSheetData>(AdvideoSheetData.TableName);
        MRewardVideo.sheetSource = t => t == typeof(LoginFreeGiftSheetData) ? gifts : t == typeof(AdvideoSheetData) ? prizes : null;
        LoginGifts = gifts;
    }

    public LoginFreeGiftSheetData LoginGifts { get; }

    /// <summary>Gems of day <paramref name="day"/> (1..7) of the shipped gift.</summary>
    public int GiftOfDay(int day) => LoginGifts.rows.OrderBy(r => r.key).ElementAt(day - 1).reward;

    /// <summary>Installs the scripted Android side over the fixture's engine; its videos end as <see cref="ScriptedJavaBridge.NextVideo"/> says.</summary>
    public ScriptedJavaBridge Videos(ScreenFixture f)
    {
        JavaBridge.ResetForTests();
        PavexAdCallBack.ResetForTests();
        PavexSdk.ResetForTests();
        _side = new ScriptedJavaBridge(f.Runtime);
        JavaBridge.Current = _side;
        PavexSdk.RebindForTests();
        PavexAndroidSDK.CreateReceiverObject();
        return _side;
    }

    public void Dispose()
    {
        MRewardVideo.sheetSource = null;
        _side?.Dispose();
        JavaBridge.ResetForTests();
        PavexAdCallBack.ResetForTests();
        PavexSdk.ResetForTests();
        MSdkSettings.ResetForTests();
    }
}
