using Breachline.Engine;

namespace Breachline.Game;

/// <summary>
/// The main menu's outward links: rating on the store page, the privacy policy, more games, and sharing
/// the game through the share sheet. Nothing here keeps state; addresses come from the settings, and only
/// http and https ones are ever handed to the platform.
/// </summary>
public class MenuLinks : Behaviour
{
    /// <summary>The maker's privacy-policy page (a setting of content/settings.json).</summary>
    public static string PrivacyPolicyUrl { get; set; }

    /// <summary>Title of the chooser the share sheet opens with.</summary>
    public const string ShareChooserTitle = "Share";

    /// <summary>Buttons that name what they do; the comparison is exact, letter case included.</summary>
    public void OnButtonClick(string typeOfButton) => ButtonClick(typeOfButton);

    public void RateUS() => Monotization.RateUS();

    public void PrivacyPolicy() => OpenPrivacyPolicy();

    /// <summary>Sends the share message through the phone's share sheet (on the desktop: the clipboard and a notice).</summary>
    public void ShareAapp() => Share();

    // The operations themselves need no component: the main-menu navigator runs them directly.

    internal static void ButtonClick(string typeOfButton)
    {
        switch (typeOfButton)
        {
            case "Share":
                break; // sharing is ShareAapp's
            case "MoreGames":
                Open("", "More games"); // no page is given for it
                break;
            case "Rateus":
                Open(StorePage(), "Rate");
                break;
            case "Privacy":
                Open("", "Privacy");
                break;
        }
    }

    internal static void OpenPrivacyPolicy() => Open(PrivacyPolicyUrl, "Privacy policy");

    internal static void Share()
    {
        if (AndroidBridge.IsEditor) return;
        var platform = Runtime.Current?.Platform;
        if (platform is null) return;
        string link = Monotization.StorePageUrl(platform.Identifier);
        if (link is null)
        {
            Debug.LogWarning("Share: no store host is configured");
            return;
        }
        string message = ShareMessage(platform.ProductName, link);
        var bridge = AndroidBridge.Current;
        const string intentClass = "android.content.Intent";
        try
        {
            var intent = bridge.New(intentClass);
            if (intent is null) return;
            if (bridge.Call(intent, "setAction", bridge.GetStatic(intentClass, "ACTION_SEND")) is null) return;
            if (bridge.Call(intent, "putExtra", bridge.GetStatic(intentClass, "EXTRA_TEXT"), message) is null) return;
            if (bridge.Call(intent, "setType", "text/plain") is null) return;
            if (bridge.GetStatic(AndroidBridge.PlayerClass, AndroidBridge.CurrentActivityField) is not AndroidObject activity) return;
            if (bridge.CallStatic(intentClass, "createChooser", intent, ShareChooserTitle) is not AndroidObject chooser) return;
            bridge.Call(activity, "startActivity", chooser);
        }
        catch (Exception e)
        {
            // A failing bridge ends the share where it failed; nothing is retried.
            Debug.LogWarning($"Share: the bridge failed ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>"Check out", the product name, a question mark, a line break and the store page.</summary>
    public static string ShareMessage(string productName, string storePageLink) =>
        "Check out " + productName + "? " + "\n" + storePageLink;

    static string StorePage()
    {
        var platform = Runtime.Current?.Platform;
        return platform is null ? null : Monotization.StorePageUrl(platform.Identifier);
    }

    /// <summary>Hands an address to the platform only if it is an absolute http or https one.</summary>
    static void Open(string url, string what)
    {
        var platform = Runtime.Current?.Platform;
        if (platform is null) return;
        if (!SafeUrl.TryCanonical(url, out var canonical))
        {
            Debug.Log($"{what}: no http or https address to open");
            return;
        }
        platform.OpenURL(canonical);
    }
}
