/*
 * Answers the Android calls that make up a text share and carries the share out on the desktop. A
 * caller creates an intent handle with New, fills it through Call, may wrap it with createChooser
 * through CallStatic, then gets the activity from GetStatic and calls startActivity on it. That
 * last call reaches StartActivity, which checks the intent and copies its text. The share's state
 * lives in the Intent objects behind the handles, and requests that match no case end in Unknown.
 */
namespace Breachline.Engine;

/// <summary>
/// The bridge on the desktop: it knows just enough of the Android classes to understand a text share sent
/// through a chooser, and turns it into a share sheet of its own: the text goes to the clipboard and a
/// short notice says so. Every other class, field or method does nothing and writes one log line.
/// </summary>
public sealed class DesktopAndroidBridge : IAndroidBridge
{
    public const string IntentClass = "android.content.Intent";
    public const string ActivityClass = "android.app.Activity";
    public const string ActionSend = "android.intent.action.SEND";
    public const string ActionChooser = "android.intent.action.CHOOSER";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string ExtraIntent = "android.intent.extra.INTENT";
    public const string ExtraTitle = "android.intent.extra.TITLE";

    /// <summary>What the notice says after a share.</summary>
    public const string SharedNotice = "Link copied";

    /// <summary>What stands in for an intent: its action, type and extras.</summary>
    public sealed class Intent
    {
        public string Action, Type;
        /// <summary>
        /// Values are kept as passed: a string, a handle or null. Keys are case-sensitive.
        /// </summary>
        public readonly Dictionary<string, object> Extras = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// An empty marker: its type is how Call recognises a handle that accepts startActivity.
    /// </summary>
    sealed class Activity { }

    readonly AndroidObject _activity = new(ActivityClass, new Activity());

    public AndroidObject New(string className, params object[] args)
    {
        // Only the constructor without arguments is served; an intent asked for with arguments is
        // logged and comes back null.
        if (className == IntentClass && (args is null || args.Length == 0)) return new AndroidObject(IntentClass, new Intent());
        return Unknown<AndroidObject>($"cannot construct {className}{Arguments(args)}");
    }

    public object GetStatic(string className, string field)
    {
        if (className == IntentClass)
        {
            switch (field)
            {
                case "ACTION_SEND": return ActionSend;
                case "ACTION_CHOOSER": return ActionChooser;
                case "EXTRA_TEXT": return ExtraText;
                case "EXTRA_INTENT": return ExtraIntent;
                case "EXTRA_TITLE": return ExtraTitle;
            }
        }
        if (className == AndroidBridge.PlayerClass && field == AndroidBridge.CurrentActivityField) return _activity;
        return Unknown<object>($"no static field {className}.{field}");
    }

    public object Call(AndroidObject target, string method, params object[] args)
    {
        // An explicit null passed for the params array would otherwise break the length checks
        // below.
        args ??= Array.Empty<object>();
        if (target is null) return Unknown<object>($"{method} called on no object");
        if (target.Native is Intent intent)
        {
            // Intent's setters hand the intent back, so calls can be chained as on the phone.
            switch (method)
            {
                // The guards check argument count and type, so setAction with a null argument
                // matches no case: the action stays unchanged, a line is logged and the null
                // result ends the chain.
                case "setAction" when args.Length == 1 && args[0] is string action:
                    intent.Action = action;
                    return target;
                case "setType" when args.Length == 1 && args[0] is string type:
                    intent.Type = type;
                    return target;
                case "putExtra" when args.Length == 2 && args[0] is string key:
                    intent.Extras[key] = args[1];
                    return target;
                case "getAction" when args.Length == 0: return intent.Action;
                case "getType" when args.Length == 0: return intent.Type;
                case "getStringExtra" when args.Length == 1 && args[0] is string k:
                    // A missing key or a value that is not a string gives null without a log line.
                    return intent.Extras.TryGetValue(k, out var v) ? v as string : null;
            }
        }
        else if (target.Native is Activity && method == "startActivity" && args.Length == 1 && args[0] is AndroidObject { Native: Intent started })
        {
            StartActivity(started);
            return null;
        }
        return Unknown<object>($"no method {target.ClassName}.{method}{Arguments(args)}");
    }

    public object CallStatic(string className, string method, params object[] args)
    {
        args ??= Array.Empty<object>();
        if (className == IntentClass && method == "createChooser" && args.Length == 2 && args[0] is AndroidObject { Native: Intent } inner)
        {
            var chooser = new Intent { Action = ActionChooser };
            // The handle is stored, not its Intent, because StartActivity looks for an
            // AndroidObject here.
            chooser.Extras[ExtraIntent] = inner;
            chooser.Extras[ExtraTitle] = args[1];
            return new AndroidObject(IntentClass, chooser);
        }
        return Unknown<object>($"no static method {className}.{method}{Arguments(args)}");
    }

    // The desktop's share sheet: whatever app the player would pick, the text ends up on the clipboard.
    static void StartActivity(Intent intent)
    {
        // Unwraps one level only. A chooser inside a chooser keeps the chooser action, so the next
        // check rejects it.
        if (intent.Action == ActionChooser && intent.Extras.TryGetValue(ExtraIntent, out var inner) && inner is AndroidObject { Native: Intent sent })
            intent = sent;
        // Each condition must hold before anything is copied: "text/plain" with a string extra
        // passes, while "image/png" or a missing type is only logged.
        if (intent.Action != ActionSend || intent.Type is null || !intent.Type.StartsWith("text/", StringComparison.Ordinal)
            || !intent.Extras.TryGetValue(ExtraText, out var textObj) || textObj is not string text)
        {
            Debug.Log($"Android bridge: the desktop has no activity for {intent.Action ?? "an intent without action"} ({intent.Type ?? "no type"})");
            return;
        }
        var rt = Runtime.Current;
        if (rt is null)
        {
            Debug.Log("Android bridge: no runtime to share through");
            return;
        }
        rt.Platform.SetClipboard(text);
        rt.GetSystem<ScreenNotice>().Show(SharedNotice);
        Debug.Log($"Shared through the clipboard ({text.Length} characters)");
    }

    /// <summary>
    /// Returning null instead of throwing keeps an unsupported call from stopping the frame.
    /// </summary>
    static T Unknown<T>(string what) where T : class
    {
        Debug.Log("Android bridge: " + what + " on the desktop; nothing done");
        return null;
    }

    /// <summary>
    /// Describes arguments by kind, so string contents stay out of the log: ("abc", null, 5)
    /// becomes "(text, null, Int32)".
    /// </summary>
    static string Arguments(object[] args)
    {
        if (args is null || args.Length == 0) return "()";
        return "(" + string.Join(", ", args.Select(a => a switch { null => "null", string => "text", AndroidObject o => o.ClassName, _ => a.GetType().Name })) + ")";
    }
}
