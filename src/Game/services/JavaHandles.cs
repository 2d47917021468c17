using System.Globalization;

namespace Tessel;

/// <summary>A handle of a Java class found through the bridge: its fully qualified name.</summary>
public sealed record JavaClass(string Name)
{
    /// <summary>The class name without its package, for log lines.</summary>
    public string ShortName => Name[(Name.LastIndexOf('.') + 1)..];
}

/// <summary>
/// A handle of a Java object: made by the bridge (the activity, its context, a constructed
/// object) and handed back to it as a call target or an argument.
/// </summary>
public sealed class JavaObject
{
    public JavaObject(string className, params object?[] constructorArgs)
    {
        ClassName = className;
        ConstructorArgs = constructorArgs;
    }

    /// <summary>The Java class of the object.</summary>
    public string ClassName { get; }

    /// <summary>The arguments it was constructed with (the text of a java.lang.String).</summary>
    public IReadOnlyList<object?> ConstructorArgs { get; }

    public override string ToString() => ClassName[(ClassName.LastIndexOf('.') + 1)..];
}

/// <summary>
/// A runnable handed to the activity's runOnUiThread: it runs later, on the Android side's UI
/// thread (the next frame's early update on the desktop).
/// </summary>
public sealed class JavaRunnable
{
    public JavaRunnable(string name, Action run)
    {
        Name = name;
        Run = run;
    }

    /// <summary>The name of the posted operation, for log lines.</summary>
    public string Name { get; }

    /// <summary>The work to run on the UI thread.</summary>
    public Action Run { get; }

    public override string ToString() => "Runnable(" + Name + ")";
}

/// <summary>What kind of Java operation a recorded call was.</summary>
public enum EJavaCallKind
{
    FindClass,
    CallStatic,
    GetStatic,
    Call,
    New,
}

/// <summary>One Java operation as the game asked for it: kind, class, method (or field) and arguments.</summary>
public sealed record JavaCall(EJavaCallKind Kind, string ClassName, string Method, IReadOnlyList<object?> Args)
{
    /// <summary>The call as a log line: Class.method("text", 1, true).</summary>
    public override string ToString()
    {
        var cls = ClassName[(ClassName.LastIndexOf('.') + 1)..];
        return Kind switch
        {
            EJavaCallKind.FindClass => "findClass(" + ClassName + ")",
            EJavaCallKind.GetStatic => cls + "." + Method,
            EJavaCallKind.New => "new " + cls + "(" + FormatArgs(Args) + ")",
            _ => cls + "." + Method + "(" + FormatArgs(Args) + ")",
        };
    }

    /// <summary>Arguments as a Java source would show them: texts quoted, null, true/false.</summary>
    public static string FormatArgs(IReadOnlyList<object?> args) => string.Join(", ", args.Select(FormatArg));

    private static string FormatArg(object? arg) => arg switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => arg.ToString() ?? "",
    };
}
