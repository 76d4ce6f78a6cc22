using System.Globalization;
using Breachline.Engine;
using Breachline.Game;
using Breachline.Kits.Fps;
using Breachline.Kits.Touch;

namespace Breachline.Scenes.Gameplay;

/// <summary>Locks the cursor for mouse look while the player is in control, frees it while a panel is up or the player is down.</summary>
public sealed class GameplayCursor : Behaviour
{
    public DesktopBindings bindings;
    public FPSPlayer player;
    public GameObject[] panels = Array.Empty<GameObject>();

    protected override void Update()
    {
        if (bindings == null) return;
        bool panel = false;
        foreach (var p in panels)
            if (p != null && p.activeInHierarchy) { panel = true; break; }
        bindings.playing = !panel && player != null && !player.dead;
    }
}

/// <summary>Gives a panel's main button the keyboard focus when the panel opens, so Enter works without the mouse.</summary>
public sealed class PanelFocus : Behaviour
{
    public Selectable first;

    protected override void OnEnable()
    {
        var es = EventSystem.current;
        if (es != null && first != null) es.SetSelectedGameObject(first.gameObject);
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
