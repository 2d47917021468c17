namespace Tessel;

/// <summary>
/// Which implementation of the Android side the game talks to, and typed forms of its calls.
/// The bridge is read once, when the SDK bridge component is created; set it before that.
/// </summary>
public static class JavaBridge
{
    private static IJavaBridge _current = new NoneJavaBridge();

    /// <summary>The bridge the SDK component takes at its creation; "none" until the host sets one.</summary>
    public static IJavaBridge Current
    {
        get => _current;
        set => _current = value ?? new NoneJavaBridge();
    }

    /// <summary>A static call whose result is a T; default(T) when the answer is missing or of another type.</summary>
    public static T? CallStatic<T>(this IJavaBridge bridge, JavaClass javaClass, string method, params object?[] args) =>
        bridge.CallStatic(javaClass, method, args) is T result ? result : default;

    /// <summary>An object call whose result is a T; default(T) when the answer is missing or of another type.</summary>
    public static T? Call<T>(this IJavaBridge bridge, JavaObject target, string method, params object?[] args) =>
        bridge.Call(target, method, args) is T result ? result : default;

    /// <summary>Puts the "none" bridge back; tests call it in their set-up.</summary>
    internal static void ResetForTests() => _current = new NoneJavaBridge();
}
