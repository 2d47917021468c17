using Engine;
using Engine.Web;
using Ostrel;
using Tessel;

namespace Game.Tests.Services;

/// <summary>
/// A fresh headless engine with clean SDK statics, the receiver object in the scene, a log
/// recorder and a recording URL opener, per test. <see cref="UseScripted"/> or
/// <see cref="UseDesktop"/> picks the Android side before the bridge component is first used.
/// </summary>
public abstract class SdkFixture : IDisposable
{
    private readonly ILogSink _oldSink;
    private readonly IUrlHandler _oldUrlHandler;
    private JavaSide? _side;

    protected SdkFixture()
    {
        Runtime = Engine.Runtime.Create();
        ResetStatics();
        Logs = new RecordingLogSink();
        _oldSink = Log.SetSink(Logs);
        Urls = new RecordingUrlHandler();
        _oldUrlHandler = UrlOpener.SetHandler(Urls);
        Receiver = PavexAndroidSDK.CreateReceiverObject();
    }

    protected Runtime Runtime { get; }
    protected RecordingLogSink Logs { get; }
    protected RecordingUrlHandler Urls { get; }
    protected PavexAndroidSDK Receiver { get; }

    /// <summary>Installs a scripted Android side; call before the first use of the bridge.</summary>
    protected ScriptedJavaBridge UseScripted()
    {
        var side = new ScriptedJavaBridge(Runtime);
        Install(side);
        return side;
    }

    /// <summary>Installs the desktop side with the given online-parameter groups.</summary>
    protected DesktopJavaBridge UseDesktop(Dictionary<string, string>? onlineParams = null)
    {
        var side = new DesktopJavaBridge(Runtime, onlineParams ?? new Dictionary<string, string>());
        Install(side);
        return side;
    }

    /// <summary>Lines logged at <paramref name="level"/>, in order.</summary>
    protected string[] Lines(LogLevel level) => Logs.Lines.Where(l => l.Level == level).Select(l => l.Message).ToArray();

    /// <summary>Frames of 1/60 s.</summary>
    protected void Step(int frames = 1) => Runtime.RunFrames(frames, 1f / 60f);

    private void Install(JavaSide side)
    {
        _side = side;
        JavaBridge.Current = side;
    }

    private static void ResetStatics()
    {
        V.ResetForTests();
        JavaBridge.ResetForTests();
        PavexAdCallBack.ResetForTests();
        PavexSdk.ResetForTests();
        MToast.ResetForTests();
        MSdkSettings.ResetForTests();
        PavexSDKUtil.Random01 = () => Random.Shared.NextSingle();
        MOnlineServices.ResetForTests();
    }

    public void Dispose()
    {
        _side?.Dispose();
        Log.SetSink(_oldSink);
        UrlOpener.SetHandler(_oldUrlHandler);
        ResetStatics();
        GC.SuppressFinalize(this);
    }
}
