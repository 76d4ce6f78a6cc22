using System.Globalization;
using Breachline.Engine;
using Breachline.Engine.Settings;
using Breachline.Game;
using Breachline.Kits.Fps;
using Breachline.Kits.Touch;

namespace Breachline.Scenes.Gameplay;

/// <summary>
/// Tells the input owner who has input in a level: play while the player is in control, each panel while it is
/// shown. Losing the window's focus in play opens the pause panel (an option), without an interstitial. Esc or pad B
/// on a panel does that panel's back action (<see cref="backs"/>, same order as <see cref="panels"/>) on the topmost
/// one shown, and never opens another panel over it.
/// </summary>
public sealed class GameplayCursor : Behaviour
{
    public DesktopBindings bindings;
    public FPSPlayer player;
    public GameplayController controller;
    public GameObject[] panels = Array.Empty<GameObject>();
    /// <summary>What Esc presses on each panel; a button that is not interactable yet is not pressed.</summary>
    public Button[] backs = Array.Empty<Button>();

    PauseOptions _options;
    bool _optionsWereUp;

    protected override void Start()
    {
        if (controller != null && controller._levelPaused != null) _options = controller._levelPaused.GetComponent<PauseOptions>();
        var owner = InputOwner.Current;
        foreach (var p in panels)
            if (p != null) owner.ClaimWhileActive(p, InputReceiver.Panel);
    }

    protected override void Update()
    {
        if (bindings == null) return;
        int top = TopPanel();
        var owner = InputOwner.Current;
        // Anything else that holds input (an ad, a question over the level) keeps play from it too.
        bool inControl = top < 0 && player != null && !player.dead && owner.Receiver <= InputReceiver.Play;
        if (owner.FocusLost && inControl && bindings.playing && controller != null && !controller.gamePaused
            && PlayerOptions.Current.pauseOnFocusLoss && owner.Receiver == InputReceiver.Play)
        {
            controller.PauseOnFocusLoss();
            top = TopPanel();
            inControl = false;
        }
        bindings.playing = inControl;

        // The options over the pause panel take their own Esc, on the frame they close too.
        bool optionsUp = _options != null && _options.isOpen;
        bool optionsHadEsc = optionsUp || _optionsWereUp;
        _optionsWereUp = optionsUp;
        if (top >= 0 && !optionsHadEsc && owner.Receiver == InputReceiver.Panel && (EventSystem.current is { cancelPressed: true } || PadStartOnPause(top)))
        {
            var back = top < backs.Length ? backs[top] : null;
            if (back != null && back.IsInteractable()) back.onClick.Invoke();
        }
    }

    // The pad's Start pauses, so on the pause panel it resumes as Esc does.
    bool PadStartOnPause(int top) =>
        controller != null && panels[top] == controller._levelPaused && Input.gamepad is { } pad && pad.GetButtonDown(GamepadButton.Start);

    /// <summary>The last shown panel in <see cref="panels"/> (drawn above the ones before it), or -1.</summary>
    int TopPanel()
    {
        for (int i = panels.Length - 1; i >= 0; i--)
            if (panels[i] != null && panels[i].activeInHierarchy) return i;
        return -1;
    }
}

/// <summary>Gives a panel's main button the keyboard focus when the panel opens, so Enter works at once.</summary>
public sealed class PanelFocus : Behaviour
{
    public Selectable first;

    protected override void OnEnable()
    {
        var es = EventSystem.current;
        if (es != null && first != null) es.SelectForKeys(first.gameObject);
    }
}

/// <summary>Writes the played level's reward into the complete panel when it opens.</summary>
public sealed class LevelRewardLabel : Behaviour
{
    public Text target;

    protected override void OnEnable()
    {
        var c = FindObjectOfType<GameplayController>();
        if (target != null && c != null && c._selectedLevel != null)
            target.text = c._selectedLevel.reward.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// Fills the complete panel's bonus and time rows when it opens: the kill bonus the HUD showed, and the
/// minutes and seconds of game time since the level began.
/// </summary>
public sealed class LevelSummary : Behaviour
{
    public Text bonus, time;
    public LevelClock clock;

    protected override void OnEnable()
    {
        var c = FindObjectOfType<GameplayController>();
        if (bonus != null) bonus.text = c != null && c.gamePlayReward != null && c.gamePlayReward.text.Length > 0 ? c.gamePlayReward.text : "0";
        if (time != null) time.text = Clock(clock != null ? clock.elapsed : 0f);
    }

    /// <summary>"m:ss", whole seconds.</summary>
    public static string Clock(float seconds)
    {
        int s = Math.Max(0, (int)MathF.Floor(float.IsFinite(seconds) ? seconds : 0f));
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}

/// <summary>Game time since the level began (it stands still while paused).</summary>
public sealed class LevelClock : Behaviour
{
    [NonSerialized] float _start;

    protected override void Start() => _start = Time.time;

    public float elapsed => Time.time - _start;
}

/// <summary>Shades the health bar from green through amber to red as it empties.</summary>
public sealed class HealthBarTint : Behaviour
{
    public Image bar;

    protected override void LateUpdate()
    {
        if (bar == null) return;
        float f = bar.fillAmount;
        bar.color = f > 0.5f ? Color.Lerp(HudArt.Amber, HudArt.Good, (f - 0.5f) * 2f) : Color.Lerp(HudArt.Danger, HudArt.Amber, f * 2f);
    }
}
