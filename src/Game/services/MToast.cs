using Engine;

namespace Tessel;

/// <summary>
/// The seam through which the Android side's toasts reach the game's own toast. The UI layer
/// sets <see cref="Show"/> when its toast panel exists; until then a toast is only logged.
/// </summary>
public static class MToast
{
    private static readonly Action<string> LogOnly = text => Log.Info("toast: " + text);
    private static Action<string> _show = LogOnly;

    /// <summary>Shows a short toast with the text (main thread, any phase); null puts the logging default back.</summary>
    public static Action<string> Show
    {
        get => _show;
        set => _show = value ?? LogOnly;
    }

    /// <summary>Puts the logging default back; tests only.</summary>
    internal static void ResetForTests() => _show = LogOnly;
}
