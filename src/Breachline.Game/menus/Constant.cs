using Breachline.Engine;

namespace Breachline.Game;

/// <summary>The two sound switches as the cues ask for them. Both keys are stored inverted: 0 or absent is on.</summary>
public static class Constant
{
    public static bool IsSoundOn() => PlayerPrefs.GetInt(SavedKeys.IsSoundOn) == 0;

    public static bool IsMusicOn() => PlayerPrefs.GetInt(SavedKeys.IsMusicOn) == 0;
}
