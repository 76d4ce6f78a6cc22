namespace Breachline.Game;

public partial class GameplayController
{
    /// <summary>
    /// Opens the pause panel as <see cref="GamePause"/> does, without asking for an interstitial: the player did not
    /// ask to stop, the window lost the focus. Does nothing while already paused.
    /// </summary>
    public void PauseOnFocusLoss()
    {
        if (gamePaused) return;
        bool ask = a;
        a = false;
        GamePause();
        a = ask;
    }
}
