using Engine.Web;

namespace Engine;

public sealed partial class Runtime
{
    private WebClientHub? _web;

    /// <summary>
    /// The web client of this engine, created on first use; its results are published at the
    /// start of a later frame (EarlyUpdate), never inside the call that started a request.
    /// </summary>
    public WebClientHub Web
    {
        get
        {
            if (_web is null)
            {
                _web = new WebClientHub(() => Time.FrameCount);
                AddSystem(FramePhase.EarlyUpdate, _web.Poll, order: -100);
            }
            return _web;
        }
    }

    private void DisposeServices()
    {
        _web?.Dispose();
        _web = null;
    }
}
