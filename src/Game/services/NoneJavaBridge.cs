using Engine;

namespace Tessel;

/// <summary>
/// No Android side at all: no activity, no classes, every call answers nothing. The SDK bridge
/// then behaves as it does off Android: no ads, empty online parameters, calls that do nothing.
/// </summary>
public sealed class NoneJavaBridge : IJavaBridge
{
    public string Name => "none";
    public bool IsAndroid => false;
    public JavaObject? CurrentActivity => null;

    public JavaClass? FindClass(string className) => null;

    public object? CallStatic(JavaClass javaClass, string method, params object?[] args) => Ignored(javaClass.Name, method, args);

    public object? GetStatic(JavaClass javaClass, string field) => Ignored(javaClass.Name, field, Array.Empty<object?>());

    public object? Call(JavaObject target, string method, params object?[] args) => Ignored(target.ClassName, method, args);

    public JavaObject? New(string className, params object?[] args) => (JavaObject?)Ignored(className, "<init>", args);

    // The SDK bridge never reaches here without handles; anything that does is told so in the log.
    private static object? Ignored(string className, string method, object?[] args)
    {
        Log.Info("java (none): " + new JavaCall(EJavaCallKind.CallStatic, className, method, args) + " ignored, no Android side");
        return null;
    }
}
