using System.Globalization;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Touch;
using Breachline.Scenes.Options;

namespace Breachline.Scenes.Gameplay;

/// <summary>
/// The options screen over the pause panel. While it is open the desktop bindings rest, so Esc closes the
/// options rather than resuming the game; closing selects the pause panel's default button again and shows the
/// aim sensitivity the options may have changed.
/// </summary>
public sealed class PauseOptions : Behaviour
{
    public GameObject overlay;
    public OptionsScreen screen;
    public DesktopBindings bindings;
    public LevelPause pause;
    public Selectable back;

    public bool isOpen => overlay != null && overlay.activeSelf;

    public void Open()
    {
        if (overlay == null) return;
        if (bindings != null) bindings.enabled = false;
        overlay.SetActive(true);
    }

    public void Close()
    {
        if (overlay == null || !overlay.activeSelf) return;
        overlay.SetActive(false);
        if (bindings != null) bindings.enabled = true;
        if (pause != null && PlayerPrefs.HasKey(SavedKeys.SensAim))
        {
            float s = PlayerPrefs.GetFloat(SavedKeys.SensAim);
            pause.currentSen = s;
            if (pause.SenSlider != null) pause.SenSlider.SetValueWithoutNotify(s);
            if (pause.senTxt != null) pause.senTxt.text = s.ToString("0.0", CultureInfo.InvariantCulture);
        }
        var es = EventSystem.current;
        if (es != null && back != null) es.SetSelectedGameObject(back.gameObject);
    }

    /// <summary>The pause panel closed under the options (resumed from elsewhere): the options go too.</summary>
    protected override void OnDisable() => Close();

    /// <summary>Builds the overlay (hidden) and the behaviour on the pause panel's root.</summary>
    public static PauseOptions Build(GameObject pauseRoot, LevelPause pause, DesktopBindings bindings, Selectable back)
    {
        var frame = HudArt.Frame("Options Overlay", 30);
        var canvas = frame.parent;
        var veil = UIFactory.CreateImage("Veil", canvas, HudArt.Veil);
        veil.rectTransform.Stretch();
        veil.transform.SetSiblingIndex(0);
        var po = pauseRoot.AddComponent<PauseOptions>();
        po.screen = OptionsBuilder.Build(frame, po.Close, handlesCancel: true);
        po.overlay = canvas.gameObject;
        po.bindings = bindings;
        po.pause = pause;
        po.back = back;
        po.overlay.SetActive(false);
        return po;
    }
}
