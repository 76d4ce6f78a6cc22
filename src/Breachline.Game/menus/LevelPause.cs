using System.Globalization;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Game;

/// <summary>
/// The pause panel: marks the match paused when it opens and lets the player set the aim sensitivity, saved
/// as <c>SensAim</c>. Opening it neither moves the slider nor changes the camera; moving the slider does.
/// </summary>
public class LevelPause : Behaviour
{
    /// <summary>Found each time the panel opens; receives the new sensitivity.</summary>
    public CameraLook mouseLook;
    /// <summary>Its change event is bound in the scene to <see cref="updateSliderValue"/>.</summary>
    public Slider SenSlider;
    /// <summary>The sensitivity with one decimal.</summary>
    public Text senTxt;
    /// <summary>The sensitivity last read from the store.</summary>
    public float currentSen;

    /// <summary>The sensitivity written on the first opening.</summary>
    public const float DefaultSensitivity = 3f;

    protected override void OnEnable()
    {
        mouseLook = FindObjectOfType<CameraLook>();
        Progress.WriteIfAbsent(SavedKeys.SensAim, DefaultSensitivity);
        currentSen = PlayerPrefs.GetFloat(SavedKeys.SensAim);
        ShowSensitivity();
        if (GameManager.instance != null) GameManager.instance.gameState = GameState.Paused;
    }

    public void updateSliderValue(float value)
    {
        PlayerPrefs.SetFloat(SavedKeys.SensAim, value);
        currentSen = PlayerPrefs.GetFloat(SavedKeys.SensAim);
        ShowSensitivity();
        if (mouseLook != null) mouseLook.setSens(currentSen);
    }

    void ShowSensitivity()
    {
        if (senTxt != null) senTxt.text = currentSen.ToString("0.0", CultureInfo.InvariantCulture);
    }
}
