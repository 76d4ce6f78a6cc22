using Breachline.Engine;
using Breachline.Engine.Settings;
using Breachline.Kits.Fps;

namespace Breachline.Game;

/// <summary>Feeds the level's <see cref="CombatFeedback"/>: who hit the player, and why the weapons refused a request.</summary>
public sealed class CombatFeedbackLink : Behaviour
{
    public FPSPlayer player;
    public PlayerWeapons weapons;
    /// <summary>The eye the damage direction is measured from.</summary>
    public Transform viewer;

    protected override void OnEnable()
    {
        var rt = Runtime.Current;
        if (rt != null) rt.GetSystem<CombatFeedback>().viewer = viewer;
        if (player != null) player.OnDamaged += Damaged;
        if (weapons != null) weapons.OnRefused += Refused;
    }

    protected override void OnDisable()
    {
        if (player != null) player.OnDamaged -= Damaged;
        if (weapons != null) weapons.OnRefused -= Refused;
    }

    void Damaged(float amount, Transform attacker, bool melee)
    {
        if (attacker != null) CombatFeedback.Current?.Damaged(attacker.position);
    }

    void Refused(WeaponRefusal reason)
    {
        CombatFeedback.Refused(CombatFeedback.RefusalText(reason, PlayerOptions.Current));
        // Out of ammunition already clicks dry; the other refusals get the locked buzz.
        if (reason != WeaponRefusal.OutOfAmmo) SoundController.Play(InterfaceCue.Locked);
    }
}
