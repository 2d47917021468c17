namespace Tessel;

/// <summary>
/// The one way from the game to the Android side: every Java call names its class, its method
/// (or field) and its arguments. Calls are made on the main thread during any frame phase; the
/// Android side answers later, as messages to the receiver object.
/// </summary>
public interface IJavaBridge
{
    /// <summary>The implementation's name for logs ("none", "desktop", "scripted").</summary>
    string Name { get; }

    /// <summary>The platform check: true where an Android side (or a stand-in of it) exists.</summary>
    bool IsAndroid { get; }

    /// <summary>The engine's current Android activity; null when there is none.</summary>
    JavaObject? CurrentActivity { get; }

    /// <summary>A handle of the named class; null when the class does not exist there.</summary>
    JavaClass? FindClass(string className);

    /// <summary>Calls a static method; its result (a bool, a text, an object handle) or null.</summary>
    object? CallStatic(JavaClass javaClass, string method, params object?[] args);

    /// <summary>Reads a static field; null when it does not exist.</summary>
    object? GetStatic(JavaClass javaClass, string field);

    /// <summary>Calls a method of an object; its result or null.</summary>
    object? Call(JavaObject target, string method, params object?[] args);

    /// <summary>Constructs a Java object; null when the class does not exist there.</summary>
    JavaObject? New(string className, params object?[] args);
}
