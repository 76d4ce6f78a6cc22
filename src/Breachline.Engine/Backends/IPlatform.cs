namespace Breachline.Engine;

// Services of the host operating system.
public interface IPlatform
{
    string Identifier { get; }                 // application identifier (reverse domain)
    string ProductName { get; }                // shown name of the game
    bool QuitRequested { get; }                // set by Quit or by closing the window
    void Quit();                               // ends the game after the current frame
    bool OpenURL(string url);                  // opens an http(s) address in the system browser; false if refused
    void SetClipboard(string text);            // copies text to the clipboard
    void Vibrate();                            // short device vibration (a camera shake on the desktop)
}
