using System.Diagnostics;
using Breachline.Engine;
using Debug = Breachline.Engine.Debug;
using Raylib = Raylib_cs.Raylib;

namespace Breachline.Desktop;

/// <summary>Operating-system services for the desktop game.</summary>
public sealed class RaylibPlatform : IPlatform
{
    public string Identifier => "com.breachline.game";
    public string ProductName => "Breachline";
    public bool QuitRequested { get; private set; }

    /// <summary>Vibration requests so far; the desktop turns each into a short camera shake.</summary>
    public static int ShakeRequests { get; private set; }
    /// <summary>Raised on each vibration request (camera kits listen and shake).</summary>
    public static event Action ShakeRequested;

    /// <summary>The host saw the window being closed.</summary>
    internal void WindowClosing() => QuitRequested = true;

    /// <summary>The quit was held back (the player is asked first); the game goes on.</summary>
    internal void CancelQuit() => QuitRequested = false;

    public void Quit()
    {
        if (!QuitRequested) Debug.Log("Quit requested");
        QuitRequested = true;
    }

    public bool OpenURL(string url)
    {
        if (!SafeUrl.TryCanonical(url, out var canonical))
        {
            Debug.LogWarning($"OpenURL refused a non-http(s) address: {url}");
            return false;
        }
        var psi = SystemOpener(canonical);
        if (psi is null)
        {
            Debug.LogWarning($"OpenURL: no program to open addresses with was found in PATH; {canonical} was not opened.");
            return false;
        }
        try
        {
            using var p = Process.Start(psi);
            Debug.Log($"Opened {canonical}");
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Debug.LogWarning($"OpenURL: could not start {psi.FileName} for {canonical}: {e.Message}");
            return false;
        }
    }

    /// <summary>The system's opener for an address, given as one argument and without a shell; null when there is none.
    /// The opener is found by its absolute path in PATH, never in the current folder.</summary>
    internal static ProcessStartInfo SystemOpener(string canonicalUrl, string opener = null)
    {
        opener ??= HelperPrograms.Find(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        if (opener is null) return null;
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(canonicalUrl);
        return psi;
    }

    public void SetClipboard(string text) => Raylib.SetClipboardText(text ?? "");

    public void Vibrate()
    {
        ShakeRequests++;
        try { ShakeRequested?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
