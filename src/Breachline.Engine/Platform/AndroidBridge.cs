namespace Breachline.Engine;

// The bridge to the Android class library, in the shape the phone build offers it: objects of named
// classes, static fields and method calls, and the host activity behind the engine's player class.
// A call the bridge cannot serve returns null and writes one log line; it never throws into the frame.
public interface IAndroidBridge
{
    AndroidObject New(string className, params object[] args);               // constructs an object of a named class
    object GetStatic(string className, string field);                        // value of a static field of a class
    object Call(AndroidObject target, string method, params object[] args);  // calls a method of an object
    object CallStatic(string className, string method, params object[] args); // calls a static method of a class
}

/// <summary>A handle on an object living on the far side of the bridge.</summary>
public sealed class AndroidObject
{
    public AndroidObject(string className, object native)
    {
        ClassName = className;
        Native = native;
    }

    /// <summary>Full name of its class, such as "android.content.Intent".</summary>
    public string ClassName { get; }

    /// <summary>What the bridge keeps for it (on the desktop, the object that stands in for it).</summary>
    public object Native { get; }

    public override string ToString() => ClassName;
}

/// <summary>The bridge of this process, and the names every build agrees on.</summary>
public static class AndroidBridge
{
    /// <summary>The engine's player class, whose static field <see cref="CurrentActivityField"/> holds the host activity.</summary>
    public const string PlayerClass = "com.breachline.engine.GamePlayer";
    public const string CurrentActivityField = "currentActivity";

    static IAndroidBridge _current;

    /// <summary>The bridge in use; the desktop one unless a test or another host sets its own.</summary>
    public static IAndroidBridge Current
    {
        get => _current ??= new DesktopAndroidBridge();
        set => _current = value;
    }

    /// <summary>
    /// True only inside a development editor, where the share sheet is left alone. The game itself never
    /// runs in one; tests set it to see that code paths honour it.
    /// </summary>
    public static bool IsEditor { get; set; }
}
