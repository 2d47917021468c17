using Engine;

namespace Ostrel;

public partial class VPanel
{
    private const string LogicErrorMessage = "逻辑异常……";
    private const string OpenMisuseMessage = "调用不规范,界面的打开只能通过VUIModule的接口进行操作";
    private const string CloseMisuseMessage = "调用不规范,界面的关闭只能通过VUIModule的接口进行操作……";

    /// <summary>
    /// Starts opening: canvas, camera and raycaster on, then Opened at once when
    /// <paramref name="direct"/>, else Opening with its animation; raises Opening. Only the UI
    /// module calls it; overrides read <c>args[0]</c> and call the base.
    /// </summary>
    public virtual void Open(bool direct, object[]? args)
    {
        if (isOpened || _requestOpened)
        {
            Log.Error(LogicErrorMessage);
            return;
        }
        if (_module is null || !_module.IsPanelWillOpened(this))
        {
            Log.Error(OpenMisuseMessage);
            return;
        }
        if (_canvas is not null) _canvas.Enabled = true;
        if (_graphicRaycaster is not null) _graphicRaycaster.Enabled = true;
        if (_camera is not null) _camera.Enabled = true;
        _requestOpened = true;
        if (direct) _machine?.Enter<VPanelOpenedState>(null);
        else _machine?.Enter<VPanelOpeningState>(null);
        Raise(EPanelState.Opening);
    }

    /// <summary>Finishes opening: clears the request, makes sure the machine is Opened and raises Opened.</summary>
    public virtual void Opened()
    {
        _requestOpened = false;
        if (_machine is not null && _machine.trunkState is not VPanelOpenedState) _machine.Enter<VPanelOpenedState>(null);
        Raise(EPanelState.Opened);
    }

    /// <summary>
    /// Starts closing: raycaster off, then Closed at once when <paramref name="direct"/>, else
    /// Closing with its animation; raises Closing. Only the UI module calls it.
    /// </summary>
    public virtual void Close(bool direct)
    {
        if (!isOpened && !_requestOpened)
        {
            Log.Error(LogicErrorMessage);
            return;
        }
        if (_module is null || _module.IsPanelWillOpened(this))
        {
            Log.Error(CloseMisuseMessage);
            return;
        }
        if (_graphicRaycaster is not null) _graphicRaycaster.Enabled = false;
        _requestClosed = true;
        if (direct) _machine?.Enter<VPanelClosedState>(null);
        else _machine?.Enter<VPanelClosingState>(null);
        Raise(EPanelState.Closing);
    }

    /// <summary>Finishes closing: clears the request, makes sure the machine is Closed and raises Closed.</summary>
    public virtual void Closed()
    {
        _requestClosed = false;
        if (_machine is not null && _machine.trunkState is not VPanelClosedState) _machine.Enter<VPanelClosedState>(null);
        Raise(EPanelState.Closed);
    }

    /// <summary>The machine's enter event, at its next update: completes a requested open or close.</summary>
    private void OnMachineEnter(Type entered)
    {
        if (typeof(VPanelOpenedState).IsAssignableFrom(entered) && _requestOpened)
        {
            Opened();
            return;
        }
        if (!typeof(VPanelClosedState).IsAssignableFrom(entered) || !_requestClosed) return;
        Closed();
        if (isDestroyed) return;
        // Closed: no more updates until it opens again.
        _module?.RemoveFromDirveList(this, false);
        if (_camera is not null)
        {
            _camera.Enabled = false;
            _camera.Depth = VDefine.Panel_Depth_Start;
            _camera.Transform.LocalPosition = RestPosition;
        }
        if (_canvas is not null)
        {
            _canvas.Enabled = false;
            _canvas.SortOrder = VDefine.Panel_Depth_Start;
            _canvas.Transform.LocalPosition = RestPosition;
        }
    }
}
